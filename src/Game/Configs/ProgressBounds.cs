/// <summary>
/// How far stored progress can get by playing. A level whose price has outgrown the largest possible
/// balance cannot be bought, so a stored level past that point, or a height past the last height level,
/// comes from a hand-edited or damaged file; building such a tower would stall the start for hours.
/// </summary>
public static class ProgressBounds
{
    // Money is a 32-bit balance, compared with whole prices.
    private const long LargestBalance = int.MaxValue;
    // A curve that never outgrows the balance still ends the search (and the tower) somewhere.
    public const int SearchLimit = 1_000_000;

    public static int MaxHeightLevel { get; } = HighestAffordable(new UpgradesBalance().heightUpgradeCostFunc);
    public static int MaxMoneyLevel { get; } = HighestAffordable(new UpgradesBalance().moneyUpgradeCostFunc);
    /// <summary>The menu sells no item level past its last item.</summary>
    public static int MaxItemLevel { get; } = Math.Min(MenuState.MaxItemLevel, HighestAffordable(new UpgradesBalance().itemUpgradeCostFunc));
    /// <summary>Every height purchase adds one block and one height level, from the defaults up.</summary>
    public static int MaxHeight => PlayerDataService.DefaultHeight + MaxHeightLevel - PlayerDataService.DefaultLevel;

    /// <summary>
    /// The highest level a player can hold: each purchase buys the next level, so every price from level
    /// 2 up to it must be payable. The search stops where the price passes the balance or wraps around, and at <see cref="SearchLimit"/>.
    /// </summary>
    public static int HighestAffordable(Func<int, float> price)
    {
        ArgumentNullException.ThrowIfNull(price);
        var level = PlayerDataService.DefaultLevel;
        var last = 0L;
        while (level < SearchLimit)
        {
            var next = UpgradesBalance.PriceOf(price, level + 1);
            if (next > LargestBalance || next < last) break;
            last = next;
            level++;
        }
        return level;
    }

    /// <summary>
    /// Brings the stored height, the three levels and the balance into their bounds, writing only what is out of
    /// them; one log line says what was changed. Returns whether anything was.
    /// </summary>
    public static bool Clamp(IPlayerDataService data)
    {
        ArgumentNullException.ThrowIfNull(data);
        List<string>? changed = null;
        int Bound(string key, int stored, int min, int max)
        {
            var bounded = Math.Clamp(stored, min, max);
            if (bounded != stored) (changed ??= new()).Add($"\"{key}\" {stored} -> {bounded}");
            return bounded;
        }

        var height = Bound(PlayerDataService.HeightKey, data.Height, PlayerDataService.DefaultHeight, MaxHeight);
        var heightLevel = Bound(PlayerDataService.HeightLevelKey, data.HeightLevel, PlayerDataService.DefaultLevel, MaxHeightLevel);
        var itemLevel = Bound(PlayerDataService.ItemLevelKey, data.ItemLevel, PlayerDataService.DefaultLevel, MaxItemLevel);
        var moneyLevel = Bound(PlayerDataService.MoneyLevelKey, data.MoneyLevel, PlayerDataService.DefaultLevel, MaxMoneyLevel);
        // No play takes the balance below 0: prices are only paid when they are affordable.
        var money = Bound(PlayerDataService.MoneyKey, data.Money, 0, int.MaxValue);
        if (changed is null) return false;

        if (height != data.Height) data.Height = height;
        if (heightLevel != data.HeightLevel) data.HeightLevel = heightLevel;
        if (itemLevel != data.ItemLevel) data.ItemLevel = itemLevel;
        if (moneyLevel != data.MoneyLevel) data.MoneyLevel = moneyLevel;
        if (money != data.Money) data.Money = money;
        Log.Error($"Stored progress out of reach, clamped: {string.Join(", ", changed)}");
        return true;
    }
}
