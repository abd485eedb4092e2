/// <summary>
/// Pins the exact upgrade prices for levels 1 to 10, so any change to a cost formula shows up here.
/// </summary>
public sealed class UpgradesBalanceTests
{
    /// <summary>
    /// The item price rises by 175, 350, 525 and so on, while height and money share a slower curve
    /// whose steps are 70, 105, 140.
    /// </summary>
    [Theory]
    [InlineData(1, 175f, 175f)]
    [InlineData(2, 350f, 245f)]
    [InlineData(3, 700f, 350f)]
    [InlineData(4, 1225f, 490f)]
    [InlineData(5, 1925f, 665f)]
    [InlineData(6, 2800f, 875f)]
    [InlineData(7, 3850f, 1120f)]
    [InlineData(8, 5075f, 1400f)]
    [InlineData(9, 6475f, 1715f)]
    [InlineData(10, 8050f, 2065f)]
    public void Prices_by_level(int level, float item, float heightAndMoney)
    {
        var balance = new UpgradesBalance();
        Assert.Equal(item, balance.itemUpgradeCostFunc(level));
        Assert.Equal(heightAndMoney, balance.heightUpgradeCostFunc(level));
        Assert.Equal(heightAndMoney, balance.moneyUpgradeCostFunc(level));
    }
}
