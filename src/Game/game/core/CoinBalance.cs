/// <summary>The one way the game adds to the saved coin balance: the sum saturates at the largest
/// 32-bit integer instead of wrapping into a negative balance.</summary>
public static class CoinBalance
{
    public static int SaturatingAdd(int balance, int amount)
    {
        long sum = (long)balance + amount;
        return sum > int.MaxValue ? int.MaxValue : sum < int.MinValue ? int.MinValue : (int)sum;
    }

    /// <summary>Credits <paramref name="amount"/> to <c>SLS.Data.Game.Coins</c> as one change of the saved value.</summary>
    public static void Add(int amount)
    {
        var coins = SLS.Data.Game.Coins;
        coins.Value = SaturatingAdd(coins.Value, amount);
    }
}
