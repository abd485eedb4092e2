using Corvanta.Ads;
using Corvanta.Ads.AdUnits;
using Corvanta.Environment.Ads;

/// <summary>
/// The popup's "x3" button: plays a rewarded ad, and the end of the attempt pays the total twice more when the
/// ad completes. With the ads off the button stays hidden. The answer comes once the ad is over: true when it
/// completed, false when it was closed early, failed to show or none was ready.
/// </summary>
public class TripleCollect : Behaviour
{
    public const int Factor = 3;

    private IAdsService? adsService;
    private CommandAdsFactory? commandAdsFactory;
    private bool playing;

    /// <summary>The ads run with a rewarded unit: the button has something to play.</summary>
    public bool Available => adsService is not null && commandAdsFactory is not null
        && adsService.AdUnits.Count > (int)AdType.Rewarded && adsService.AdUnits[(int)AdType.Rewarded] is not null;

    public bool Playing => playing;

    /// <summary>A rewarded ad is loaded and would play now.</summary>
    public bool Ready => Available && adsService!.IsAdReady(AdType.Rewarded);

    protected override void Awake()
    {
        // The popup is made during play, after the scene's injection: the scene's container is asked directly.
        var injection = InjectionSystem.For(Runtime.Current);
        var container = injection.SceneContainer ?? injection.ProjectContainer;
        if (container is not null && container.TryResolve(out IAdsService service) && container.TryResolve(out CommandAdsFactory factory))
        {
            adsService = service;
            commandAdsFactory = factory;
        }
        if (!Available) gameObject.SetActive(false);
    }

    /// <summary>
    /// Plays the ad: <paramref name="onRewarded"/> runs once, as soon as it completes (the reward is not lost if the
    /// game ends before it is closed); <paramref name="onOver"/> runs once, when it is over, with whether it completed.
    /// A second call while one plays is ignored.
    /// </summary>
    public void Play(Action onRewarded, Action<bool> onOver)
    {
        if (playing) return;
        if (!Ready)
        {
            onOver(false);
            return;
        }
        playing = true;
        var rewarded = false;
        var over = false;
        var inside = true;
        commandAdsFactory!.ShowReward(new AdUnitPlace()).Execute(shown =>
        {
            if (over) return;
            if (shown && !rewarded)
            {
                rewarded = true;
                onRewarded();
            }
            // Skipped ads answer at once and show nothing; a shown one answers again when it closes.
            if (shown && !inside) return;
            over = true;
            playing = false;
            onOver(rewarded);
        });
        inside = false;
    }
}
