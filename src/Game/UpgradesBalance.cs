/// <summary>
/// Price curves of the three menu upgrades: each maps the level about to be bought to its price.
/// Prices are whole numbers (the integer part is a multiple of 10 or 50 before the 3.5 factor).
/// </summary>
public sealed class UpgradesBalance
{
    // The curves hold no state, so every instance shares the same three delegates.
    private static readonly Func<int, float> ItemCurve = level => (25 * level * level - 25 * level + 50) * 3.5f;
    private static readonly Func<int, float> HeightAndMoneyCurve = level => (5 * level + 5 * level * level + 40) * 3.5f;

    public UpgradesBalance()
    {
        itemUpgradeCostFunc = ItemCurve;
        heightUpgradeCostFunc = HeightAndMoneyCurve;
        moneyUpgradeCostFunc = HeightAndMoneyCurve;
    }

    public Func<int, float> itemUpgradeCostFunc { get; set; }
    public Func<int, float> heightUpgradeCostFunc { get; set; }
    public Func<int, float> moneyUpgradeCostFunc { get; set; }

    /// <summary>
    /// A curve's price in whole money, rounded once, as it is shown, compared with the balance and charged.
    /// Above 2^24 a float cannot tell a balance from the price one above it, so nothing compares floats.
    /// A price that is not a number or below zero (an integer part wrapped around) can never be paid.
    /// </summary>
    public static long Whole(float price)
    {
        if (!(price >= 0f)) return long.MaxValue;
        var rounded = Math.Round((double)price, MidpointRounding.AwayFromZero);
        return rounded >= long.MaxValue ? long.MaxValue : (long)rounded;
    }

    /// <summary>The whole price of <paramref name="level"/> on <paramref name="curve"/>.</summary>
    public static long PriceOf(Func<int, float> curve, int level) => Whole(curve(level));
}
