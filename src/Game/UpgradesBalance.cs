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
}
