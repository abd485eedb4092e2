/// <summary>Read-modify-write helpers over <see cref="IPlayerDataService"/>.</summary>
public static class PlayerDataServiceExtensions
{
    /// <summary>
    /// Adds <paramref name="amount"/> (negative to take money away) and returns the new balance.
    /// The balance is a 32-bit integer: a sum past its range stops at the bound instead of wrapping
    /// into a negative (or huge) balance.
    /// </summary>
    public static int AddMoney(this IPlayerDataService data, long amount)
    {
        ArgumentNullException.ThrowIfNull(data);
        var balance = SaturatingAdd(data.Money, amount);
        data.Money = balance;
        return balance;
    }

    /// <summary><paramref name="balance"/> + <paramref name="amount"/>, clamped to the range of an int.</summary>
    public static int SaturatingAdd(int balance, long amount)
    {
        // Bounding the amount first keeps the long sum from overflowing; past 2^33 the result is
        // saturated either way.
        var sum = balance + Math.Clamp(amount, -(1L << 33), 1L << 33);
        return (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
    }
}
