/// <summary>
/// The ads UI's child names and paths from its root: the template builds them, the built-in player and
/// the tests find them by these.
/// </summary>
public static class AdsUIScreen
{
    public const string RootName = "Ads UI";
    public const string BannerSpace = "Banner Space";
    public const string Booster = "Booster";
    public const string BoosterButtonName = "Booster Button";
    public const string BoosterButton = Booster + "/" + BoosterButtonName;
    public const string BoosterAmountName = "Amount";
    public const string BoosterCaptionName = "Caption";
    public const string BoosterAmount = BoosterButton + "/" + BoosterAmountName;
    public const string BoosterCaption = BoosterButton + "/" + BoosterCaptionName;
}
