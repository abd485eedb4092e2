/// <summary>
/// Checks the limits that ProgressBounds puts on stored progress, and the clamp that enforces them.
/// The limits come from the price curves: a level is reachable while its price fits the largest int
/// balance, and HighestAffordable searches for the last such level. Clamp then pulls stored values
/// back into range, logs each change and reports whether it changed anything. Every case runs on
/// its own host and store, so test.Errors holds only that case's lines.
/// </summary>
public sealed class ProgressBoundsTests : IDisposable
{
    private readonly TestHost test = new(withDataDirectory: true);
    private readonly PlayerDataService data = new();

    public void Dispose() => test.Dispose();

    [Fact]
    public void The_bounds_are_the_last_levels_the_largest_balance_can_pay_for()
    {
        var balance = new UpgradesBalance();
        foreach (var (curve, max) in new[] { (balance.heightUpgradeCostFunc, ProgressBounds.MaxHeightLevel), (balance.moneyUpgradeCostFunc, ProgressBounds.MaxMoneyLevel) })
        {
            // Checking both max and max + 1 pins the bound from either side: one level less or
            // more would fail.
            Assert.True(curve(max) <= int.MaxValue);
            Assert.True(curve(max + 1) > int.MaxValue);
        }
        Assert.Equal(11_077, ProgressBounds.MaxHeightLevel);
        // Height starts at 9 on level 1 and gains one per level bought, so level 11,077 gives 9 +
        // 11,076 = 11,085.
        Assert.Equal(9 + 11_077 - 1, ProgressBounds.MaxHeight);
        Assert.Equal(MenuState.MaxItemLevel, ProgressBounds.MaxItemLevel);
    }

    /// <summary>
    /// Index 0 holds the price of level 2, since level 1 is the start and is not bought. In the
    /// first row levels 2 and 3 cost 100 and 300, level 4 costs -5, so the answer is 3 and the
    /// later 900 must not revive the search.
    /// </summary>
    [Theory]
    [InlineData(new[] { 100f, 300f, -5f, 900f }, 3)]   // wraps into a negative price at level 4
    [InlineData(new[] { 100f, 3e9f }, 2)]               // level 3 is past the largest balance
    [InlineData(new[] { 100f, 300f, 200f }, 3)]         // a falling price is a wrap too
    public void The_search_stops_where_a_price_passes_the_balance_or_wraps(float[] pricesFromLevel2, int expected) =>
        Assert.Equal(expected, ProgressBounds.HighestAffordable(level => level - 2 < pricesFromLevel2.Length ? pricesFromLevel2[level - 2] : float.NaN));

    /// <summary>
    /// A flat price neither passes the balance nor falls, so only SearchLimit can end the loop. It
    /// also shows that an equal price does not count as a wrap.
    /// </summary>
    [Fact]
    public void A_curve_that_never_outgrows_the_balance_still_ends_the_search() =>
        Assert.Equal(ProgressBounds.SearchLimit, ProgressBounds.HighestAffordable(_ => 1f));

    /// <summary>
    /// Each key has one value above its range and one below, and each goes to the nearer bound: a
    /// height of -4 becomes 9, not 0.
    /// </summary>
    public static TheoryData<string, int, int> OutOfReach => new()
    {
        { PlayerDataService.HeightKey, int.MaxValue, ProgressBounds.MaxHeight },
        { PlayerDataService.HeightKey, -4, 9 },
        { PlayerDataService.HeightLevelKey, 50_000, ProgressBounds.MaxHeightLevel },
        { PlayerDataService.HeightLevelKey, 0, 1 },
        { PlayerDataService.ItemLevelKey, 11, 10 },
        { PlayerDataService.ItemLevelKey, int.MinValue, 1 },
        { PlayerDataService.MoneyLevelKey, 2_000_000, ProgressBounds.MaxMoneyLevel },
        { PlayerDataService.MoneyLevelKey, -1, 1 },
    };

    [Theory, MemberData(nameof(OutOfReach))]
    public void A_stored_value_out_of_reach_is_clamped_with_one_log_line_naming_it(string key, int stored, int expected)
    {
        Prefs.SetInt(key, stored);
        // Money is a bystander here: it must still be 5 after the clamp.
        Prefs.SetInt(PlayerDataService.MoneyKey, 5);

        Assert.True(ProgressBounds.Clamp(data));

        Assert.Equal(expected, Prefs.GetInt(key));
        Assert.Equal($"Stored progress out of reach, clamped: \"{key}\" {stored} -> {expected}", Assert.Single(test.Errors));
        Assert.Equal(5, data.Money);
        // A second clamp finds nothing to do: it returns false and adds no log line.
        Assert.False(ProgressBounds.Clamp(data));
        Assert.Single(test.Errors);
    }

    [Fact]
    public void Progress_in_reach_is_left_alone_and_absent_keys_stay_absent()
    {
        // On an empty store the clamp must not write the defaults it reads, or the key would exist
        // afterwards.
        Assert.False(ProgressBounds.Clamp(data));
        Assert.False(Prefs.HasKey(PlayerDataService.HeightKey));

        // Both ends are inclusive: the maximum values and level 1 count as in reach.
        data.Height = ProgressBounds.MaxHeight; data.HeightLevel = ProgressBounds.MaxHeightLevel;
        data.ItemLevel = ProgressBounds.MaxItemLevel; data.MoneyLevel = 1;
        Assert.False(ProgressBounds.Clamp(data));
        Assert.Equal((ProgressBounds.MaxHeight, ProgressBounds.MaxHeightLevel, 10, 1), (data.Height, data.HeightLevel, data.ItemLevel, data.MoneyLevel));
        Assert.Empty(test.Errors);
    }
}
