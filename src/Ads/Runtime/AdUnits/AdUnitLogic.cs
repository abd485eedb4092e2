using Corvanta.Ads.Common;
using Corvanta.Ads.Factories;
using Veltrum.Modules.CoreModule;

namespace Corvanta.Ads.AdUnits;

/// <summary>
/// What every ad unit does whatever its network: keeps the latest show request, turns the network's
/// events into results for it, loads again after every show and retries failed loads.
/// </summary>
public abstract class AdUnitLogic : IAdUnit
{
    private Action<AdShowInfo>? _callback;
    private AdShowInfoFactory? _adShowInfoFactory;
    private readonly RetryTimer _retryTimer;

    protected AdUnitLogic(IAdUnitKey key, IAdUnitEvents events, IRoutineRunner routineRunner)
    {
        Key = key;
        Events = events;
        _retryTimer = new RetryTimer(routineRunner, Load);
        events.OnAdLoaded += HandleLoaded;
        events.OnAdLoadFailed += HandleLoadFailed;
        events.OnAdHidden += HandleHidden;
        events.OnAdDisplayFailed += HandleDisplayFailed;
        events.OnAdFinished += HandleFinished;
    }

    public virtual IAdUnitKey Key { get; }
    public virtual IAdUnitPlace? UnitPlace { get; set; }
    public virtual IAdUnitEvents Events { get; }
    public virtual event Action? Loaded;

    /// <summary>Shows the ad when one is ready; otherwise the request is dropped unanswered.</summary>
    public virtual void Show(IAdUnitPlace from, Action<AdShowInfo>? callback)
    {
        UnitPlace = from;
        _adShowInfoFactory = new AdShowInfoFactory(Key, from);
        _callback = callback;
        if (IsAdReady()) ShowAd();
    }

    public virtual bool IsReady() => IsAdReady();

    protected abstract bool IsAdReady();
    protected abstract void ShowAd();
    public abstract void Load();

    private void HandleLoaded(string adUnitId, IAdInfo adInfo)
    {
        _retryTimer.Reset();
        Loaded?.Invoke();
    }

    private void HandleLoadFailed(string adUnitId, IAdErrorInfo errorInfo) => _retryTimer.NextAttempt();

    private void HandleFinished(string adUnitId, IAdInfo? adInfo)
    {
        Load();
        Report(true);
    }

    private void HandleHidden(string adUnitId, IAdInfo adInfo)
    {
        Load();
        Report(false);
    }

    private void HandleDisplayFailed(string adUnitId, IAdErrorInfo errorInfo, IAdInfo adInfo)
    {
        Load();
        Report(false);
    }

    private void Report(bool result)
    {
        if (_adShowInfoFactory is null || _callback is null) return;
        _callback(_adShowInfoFactory.Create(result));
    }
}
