/// <summary>
/// The popup's title, chosen from the attempt it ends: a plain word for a throw that hit nothing, warmer
/// ones as the hits add up, and the target named when it went down.
/// </summary>
internal sealed class ThrowVerdict : Behaviour
{
    public const string NoHits = "LANDED";
    public const string FewHits = "NICE THROW!";
    public const string ManyHits = "GREAT THROW!";
    public const string Bullseye = "BULLSEYE!";
    public const string Spree = "INCREDIBLE!";
    public const int ManyHitsFrom = 3;
    public const int SpreeFrom = 5;

    public static string For(int hits, bool targetDestroyed) => hits switch
    {
        >= SpreeFrom => Spree,
        _ when targetDestroyed => Bullseye,
        >= ManyHitsFrom => ManyHits,
        > 0 => FewHits,
        _ => NoHits,
    };

    // The reward is counted before the popup is made, so the attempt's progress is final here.
    protected override void OnEnable()
    {
        var text = GetComponent<Text>();
        if (text is null) return;
        var progress = new PlayerDataService();
        text.text = For(progress.HitsCount, progress.TargetDestroyed);
    }
}
