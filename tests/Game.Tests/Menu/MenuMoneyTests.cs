/// <summary>Prices and balances are whole numbers: exact however large, and a purchase never leaves less than nothing.</summary>
public sealed class MenuMoneyTests
{
    private const string Height = "Bottom Buttons/Upgrade Height Button";
    private const string Money = "Bottom Buttons/Upgrade Money Button";

    // At level 998 the next height or money level costs 17,482,640: past 2^24, where a float holds
    // only every second whole number, so a balance one short reads as enough.
    private const int Level = 998;
    private const int Price = 17_482_640;

    [Theory]
    [InlineData(Height, Price - 1, false)]
    [InlineData(Height, Price, true)]
    [InlineData(Money, Price - 1, false)]
    [InlineData(Money, Price, true)]
    [InlineData(Money, Price + 1, true)]
    public void A_price_above_2_to_the_24_is_shown_compared_and_charged_exactly(string button, int money, bool buys)
    {
        using var rig = new MenuRig(d => { d.HeightLevel = Level; d.MoneyLevel = Level; d.Money = money; });
        Assert.Equal(Price, UpgradesBalance.PriceOf(new UpgradesBalance().heightUpgradeCostFunc, Level + 1));
        Assert.Equal(Price + "$", rig.TextOf(button + "/Cost Text"));
        Assert.Equal(buys, rig.Clickable(button));

        rig.Click(button);

        var level = button == Height ? rig.Data.HeightLevel : rig.Data.MoneyLevel;
        Assert.Equal(buys ? (money - Price, Level + 1) : (money, Level), (rig.Data.Money, level));
        Assert.True(rig.Data.Money >= 0);
        Assert.Equal(rig.Data.Money + "$", rig.TextOf("Money Text"));
    }

    [Theory]
    [InlineData(175f, 175L)]
    [InlineData(17_482_640f, 17_482_640L)]
    [InlineData(2_147_483_647f, 2_147_483_648L)] // the float of the largest balance is one above it
    [InlineData(-3.5f, long.MaxValue)]          // an integer part that wrapped around: never payable
    [InlineData(float.NaN, long.MaxValue)]
    [InlineData(float.PositiveInfinity, long.MaxValue)]
    public void A_float_price_is_made_whole_once(float price, long whole) =>
        Assert.Equal(whole, UpgradesBalance.Whole(price));
}
