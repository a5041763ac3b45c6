using Snackwick.Engine;
// The coin-flight pool the customers pay through.
public partial class GameC
{
    public PoolMoney? poolMoney;
}
