/// <summary>
/// Checks that PlayerDataService is a thin view over the Prefs store: its defaults, key names,
/// boolean encoding, change event, persistence and saturating addition. xUnit builds a new instance
/// for each test case, so every case gets its own TestHost and service, and Dispose takes the host
/// down afterwards. The service and the static Prefs calls meet only in the store, so a test writes
/// through one side and reads through the other. AssertDefaults and WriteNonDefaults are the shared
/// pair of known states.
/// </summary>
public sealed class PlayerDataServiceTests : IDisposable
{
    private readonly TestHost test = new(withDataDirectory: true);
    private readonly PlayerDataService data = new();

    public void Dispose() => test.Dispose();

    /// <summary>
    /// Levels and the attempt number start at 1, counters at 0 and the height at 9.
    /// ProgressBoundsTests relies on the same 9 as its lowest height.
    /// </summary>
    private static void AssertDefaults(IPlayerDataService d)
    {
        Assert.Equal(9, d.Height);
        Assert.Equal(1, d.HeightLevel);
        Assert.Equal(0, d.Item);
        Assert.Equal(1, d.ItemLevel);
        Assert.Equal(1, d.AttemptNum);
        Assert.Equal(1, d.MoneyLevel);
        Assert.Equal(0, d.Money);
        Assert.Equal(0, d.OpenedBuildingTypeIndex);
        Assert.Equal(0, d.HitsCount);
        Assert.False(d.TargetDestroyed);
    }

    /// <summary>
    /// Each value differs from its default in AssertDefaults, so a property that failed to write
    /// would show. Values_survive_a_restart repeats these literals, so change both together.
    /// </summary>
    private static void WriteNonDefaults(IPlayerDataService d)
    {
        d.Height = 14; d.HeightLevel = 6; d.Item = 3; d.ItemLevel = 4; d.AttemptNum = 12;
        d.MoneyLevel = 2; d.Money = 987; d.OpenedBuildingTypeIndex = 1; d.HitsCount = 5; d.TargetDestroyed = true;
    }

    [Fact]
    public void Fresh_store_reads_defaults_and_erasing_the_store_brings_them_back()
    {
        AssertDefaults(data);
        WriteNonDefaults(data);
        // The store is erased beneath a live service, so the second check would fail if the
        // service remembered what it wrote.
        Prefs.DeleteAll();
        AssertDefaults(data);
    }

    /// <summary>
    /// Some keys differ from their property names, such as "Current Item" for Item. Changing a key
    /// would cut existing saves off from their values. TargetDestroyed is a bool and cannot fit
    /// these int delegates, so it has tests of its own below.
    /// </summary>
    public static TheoryData<string, Func<IPlayerDataService, int>, Action<IPlayerDataService, int>> Keys => new()
    {
        { "Height", d => d.Height, (d, v) => d.Height = v },
        { "Height Level", d => d.HeightLevel, (d, v) => d.HeightLevel = v },
        { "Current Item", d => d.Item, (d, v) => d.Item = v },
        { "Item Level", d => d.ItemLevel, (d, v) => d.ItemLevel = v },
        { "Attempt Num", d => d.AttemptNum, (d, v) => d.AttemptNum = v },
        { "Money Level", d => d.MoneyLevel, (d, v) => d.MoneyLevel = v },
        { "Money", d => d.Money, (d, v) => d.Money = v },
        { "Opened Building Tag", d => d.OpenedBuildingTypeIndex, (d, v) => d.OpenedBuildingTypeIndex = v },
        { "Hits Count", d => d.HitsCount, (d, v) => d.HitsCount = v },
    };

    [Fact]
    public void Money_changed_is_raised_once_per_new_balance_and_not_for_the_same_one_or_other_keys()
    {
        var raised = 0;
        data.MoneyChanged += () => raised++;
        data.Money = 500;
        // The steps 0 to 500 and 500 to 750 raise the event once each. The repeated 500 and the
        // two writes to other keys raise nothing, which gives 2.
        data.Money = 500;
        data.AddMoney(250);
        data.Height = 20;
        data.MoneyLevel = 3;
        Assert.Equal(2, raised);
        Assert.Equal(750, data.Money);
    }

    [Theory, MemberData(nameof(Keys))]
    public void Each_property_is_its_store_key_with_no_copy_kept(string key, Func<IPlayerDataService, int> get, Action<IPlayerDataService, int> set)
    {
        set(data, -42);
        // The fallback 1234 differs from -42, so a value written under another key cannot pass.
        Assert.Equal(-42, Prefs.GetInt(key, 1234));
        // A write that bypasses the service is seen at once: nothing is cached.
        Prefs.SetInt(key, 77);
        Assert.Equal(77, get(data));
        Assert.Equal(77, get(new PlayerDataService()));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Target_destroyed_is_true_only_for_a_stored_one(int stored, bool expected)
    {
        // Reading compares with 1 and not with "non-zero": 2 and -1 both read as false.
        Prefs.SetInt("Target Destroyed", stored);
        Assert.Equal(expected, data.TargetDestroyed);
    }

    [Fact]
    public void Target_destroyed_is_written_as_one_or_zero()
    {
        data.TargetDestroyed = true;
        // With -1 as the fallback, a missing key cannot be mistaken for a written 0.
        Assert.Equal(1, Prefs.GetInt("Target Destroyed", -1));
        data.TargetDestroyed = false;
        Assert.Equal(0, Prefs.GetInt("Target Destroyed", -1));
    }

    [Fact]
    public void Values_survive_a_restart()
    {
        WriteNonDefaults(data);
        test.Restart();

        // A service made after the restart can only report what the store brought through it.
        var reread = new PlayerDataService();
        Assert.Equal(14, reread.Height);
        Assert.Equal(6, reread.HeightLevel);
        Assert.Equal(3, reread.Item);
        Assert.Equal(4, reread.ItemLevel);
        Assert.Equal(12, reread.AttemptNum);
        Assert.Equal(2, reread.MoneyLevel);
        Assert.Equal(987, reread.Money);
        Assert.Equal(1, reread.OpenedBuildingTypeIndex);
        Assert.Equal(5, reread.HitsCount);
        Assert.True(reread.TargetDestroyed);
    }

    /// <summary>
    /// From int.MaxValue - 100, adding 100 lands exactly on the limit and adding 10,000 stops
    /// there. The rows with long.MaxValue and long.MinValue would overflow even a long sum, so
    /// widening before the addition is not enough on its own.
    /// </summary>
    [Theory]
    [InlineData(0, 212L, 212)]
    [InlineData(500, -245L, 255)]
    [InlineData(int.MaxValue - 100, 100L, int.MaxValue)]
    [InlineData(int.MaxValue - 100, 10_000L, int.MaxValue)]
    [InlineData(int.MaxValue, 1L, int.MaxValue)]
    [InlineData(2_000_000_000, long.MaxValue, int.MaxValue)]
    [InlineData(int.MinValue + 5, -10L, int.MinValue)]
    [InlineData(-3, long.MinValue, int.MinValue)]
    public void Adding_money_saturates_instead_of_wrapping(int start, long amount, int expected)
    {
        data.Money = start;
        // The returned balance and the stored one must agree, including when the amount was cut
        // short.
        Assert.Equal(expected, data.AddMoney(amount));
        Assert.Equal(expected, data.Money);
    }
}
