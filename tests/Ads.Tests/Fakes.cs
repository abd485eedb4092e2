/*
 * Supplies the hand-driven doubles and ready-made configurations that the ad tests share. Nothing
 * here answers by itself: a test raises the initializer's event, fires a unit's events through
 * ScriptedEvents, or sets Ready, and then reads counts, a journal or a kept callback. FakeUnit
 * replaces a unit outright, while CountingUnit keeps the logic of AdUnitLogic and replaces just
 * its network calls. The module initializer at the top adds this project's static flag to what
 * TestHost resets.
 */
using System.Runtime.CompilerServices;

namespace Ads.Tests;

internal static class AdsStatics
{
    /// <summary>
    /// The runtime calls this when the assembly is first used, before a test can create a host, so
    /// no test has to register the reset itself.
    /// </summary>
    [ModuleInitializer]
    internal static void Register() => TestHost.AlsoReset(() => BootstrapState.NeedObservation = true);
}

/// <summary>An initializer the test raises by hand.</summary>
internal sealed class FakeInitializer : IMediationNetworkInitializer
{
    public event Action? OnMediationInitialized;
    public bool IsInitialized { get; private set; }
    public int Initializations { get; private set; }
    /// <summary>
    /// Counts the request and leaves IsInitialized false, so a test can look at the time between
    /// asking and being ready. Raise ends it.
    /// </summary>
    public void Initialize() => Initializations++;

    public void Raise()
    {
        // Set before the event so that a handler reading IsInitialized already sees true.
        IsInitialized = true;
        OnMediationInitialized?.Invoke();
    }
}

/// <summary>A unit that records what it is asked and answers as told.</summary>
internal sealed class FakeUnit : IAdUnit
{
    private readonly List<string> journal;
    private readonly string name;

    public FakeUnit(string name, List<string> journal)
    {
        this.name = name;
        this.journal = journal;
        Key = new AdUnitKey(name);
    }

    public bool Ready { get; set; } = true;
    /// <summary>
    /// Kept, not invoked: the test decides when and how the show is answered. A second Show
    /// replaces it.
    /// </summary>
    public Action<AdShowInfo>? LastCallback { get; private set; }

    public void Show(IAdUnitPlace from, Action<AdShowInfo>? callback)
    {
        journal.Add($"show {name} from {from.StringValue}");
        LastCallback = callback;
    }

    public void Load() => journal.Add($"load {name}");
    public bool IsReady() => Ready;
    public IAdUnitKey Key { get; }
    public IAdUnitPlace? UnitPlace { get; set; }
    /// <summary>
    /// Code under test that subscribes to unit events fails here at once; such tests need a unit
    /// over ScriptedEvents.
    /// </summary>
    public IAdUnitEvents Events => throw new NotSupportedException();
#pragma warning disable CS0067
    public event Action? Loaded;
#pragma warning restore CS0067
}

/// <summary>Unit events the test raises by hand.</summary>
internal sealed class ScriptedEvents : IAdUnitEvents
{
    public event Action<string, IAdInfo>? OnAdRevenuePaid;
    public event Action<string, IAdInfo>? OnAdLoaded;
    public event Action<string, IAdErrorInfo>? OnAdLoadFailed;
    public event Action<string, IAdInfo?>? OnAdFinished;
    public event Action<string, IAdInfo>? OnAdClicked;
    public event Action<string, IAdInfo>? OnAdHidden;
    public event Action<string, IAdErrorInfo, IAdInfo>? OnAdDisplayFailed;

    /// <summary>
    /// One instance serves every raise, so handlers that compare references see the same object
    /// each time.
    /// </summary>
    private static readonly IAdInfo Info = new AdInfo(new MaxAdInfo { AdUnitIdentifier = "unit" });
    private static readonly IAdErrorInfo Error = new AdErrorInfo(new MaxErrorInfo { Message = "No Fill" });

    public void Loaded() => OnAdLoaded?.Invoke("unit", Info);
    public void LoadFailed() => OnAdLoadFailed?.Invoke("unit", Error);
    /// <summary>
    /// Sends null where the other events send Info, because a finish may come without ad details,
    /// as it does for rewarded ads.
    /// </summary>
    public void Finished() => OnAdFinished?.Invoke("unit", null);
    public void Hidden() => OnAdHidden?.Invoke("unit", Info);
    public void DisplayFailed() => OnAdDisplayFailed?.Invoke("unit", Error, Info);
    public void RevenuePaid() => OnAdRevenuePaid?.Invoke("unit", Info);
    public void Clicked() => OnAdClicked?.Invoke("unit", Info);
}

/// <summary>An ad unit over scripted events that counts its network calls.</summary>
internal sealed class CountingUnit : AdUnitLogic
{
    public CountingUnit(ScriptedEvents events, Veltrum.Modules.CoreModule.IRoutineRunner runner) : base(new AdUnitKey("unit"), events, runner) { }

    /// <summary>
    /// Starts false, unlike FakeUnit.Ready, so a show finds no ad until the test says otherwise.
    /// </summary>
    public bool Ready { get; set; }
    public int Shows { get; private set; }
    public List<float> LoadTimes { get; } = new();

    protected override bool IsAdReady() => Ready;
    protected override void ShowAd() => Shows++;
    /// <summary>
    /// Records when the load was asked for and does nothing more; the outcome comes from Loaded or
    /// LoadFailed on the scripted events. Without a current runtime there is no clock to read, so 0
    /// is stored and the list still counts the calls.
    /// </summary>
    public override void Load() => LoadTimes.Add(Runtime.HasCurrent ? Time.unscaledTime : 0f);
}

/// <summary>Configurations built in code.</summary>
internal static class Configs
{
    public const string SdkKey = "test-sdk-key-0001";

    /// <summary>
    /// The defaults give a production configuration with all three kinds switched on. The key
    /// arguments set the Android keys; the iOS keys are fixed, so a test that blanks a key does not
    /// affect an iPhone run.
    /// </summary>
    public static AdsConfig Make(string? sdkKey = SdkKey, string inter = "inter-android", string rewarded = "rewarded-android", string banner = "banner-android",
        bool isInter = true, bool isRewarded = true, bool isBanner = true, ExecutionMode mode = ExecutionMode.Production,
        SettingsEnum settings = SettingsEnum.MaxSDK, MixSettings? mix = null) =>
        new(new MaxSettings(sdkKey, new MaxPlatformSettings(inter, rewarded, banner), new MaxPlatformSettings("inter-ios", "rewarded-ios", "banner-ios"),
            isInter, isRewarded, isBanner), mode, settings, mix);
}
