// The coin-flight pool the customers pay through.
public partial class GameC
{
    public PoolMoney? poolMoney;
}
