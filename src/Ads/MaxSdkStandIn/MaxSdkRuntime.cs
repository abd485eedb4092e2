/// <summary>
/// The stand-in for the ad-mediation SDK inside one engine runtime. It starts a moment after it is asked, loads
/// interstitials, rewarded ads and banners after a load time (failing a set share of loads), shows full-screen
/// ads as a placeholder over the game and banners as a strip at the bottom, and raises every callback on the
/// main thread, in the frame after the call that caused it, as a real network does.
/// </summary>
public sealed class MaxSdkRuntime : EngineSystem
{
    public const string InterFormat = "INTER";
    public const string RewardedFormat = "REWARDED";
    public const string BannerFormat = "BANNER";

    private readonly Queue<Action> _pending = new();
    private readonly Dictionary<string, FullScreenAd> _inters = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FullScreenAd> _rewardeds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Banner> _banners = new(StringComparer.Ordinal);
    private readonly List<Banner> _bannerOrder = new();
    private MaxSdkSettings? _settings;
    private MaxSdkOverlay? _overlay;
    private double _startDue = double.NaN;
    private long _loads;
    private int _impressions;

    public MaxSdkRuntime() { }

    public MaxSdkRuntime(MaxSdkSettings settings)
    {
        settings.Validate();
        _settings = settings;
    }

    /// <summary>The stand-in of the current runtime, made on first use with the settings found in the resources (or the defaults).</summary>
    public static MaxSdkRuntime Current => Runtime.Current.GetOrAddSystem<MaxSdkRuntime>();

    /// <summary>Puts a stand-in with these settings into <paramref name="runtime"/>, before anything asks for the SDK.</summary>
    public static MaxSdkRuntime Install(Runtime runtime, MaxSdkSettings settings)
    {
        if (runtime.GetSystem<MaxSdkRuntime>() is not null) throw new InvalidOperationException("this runtime already has its ads SDK");
        return runtime.AddSystem(new MaxSdkRuntime(settings));
    }

    public MaxSdkSettings Settings => _settings ??= LoadSettings();

    private MaxSdkSettings LoadSettings() =>
        Runtime.Resources.Exists(MaxSdkSettings.PathInResources) ? Runtime.Resources.Load<MaxSdkSettings>(MaxSdkSettings.PathInResources) : new MaxSdkSettings();

    // ---- the callbacks, raised by the SDK ----

    internal event Action<MaxSdkConfiguration>? SdkInitialized;
    internal readonly FormatCallbacks InterCallbacks = new();
    internal readonly FormatCallbacks RewardedCallbacks = new();
    internal readonly FormatCallbacks BannerCallbacks = new();

    /// <summary>One format's callbacks.</summary>
    internal sealed class FormatCallbacks
    {
        public Action<string, MaxAdInfo>? Loaded;
        public Action<string, MaxErrorInfo>? LoadFailed;
        public Action<string, MaxAdInfo>? Displayed;
        public Action<string, MaxAdInfo>? Clicked;
        public Action<string, MaxAdInfo>? Hidden;
        public Action<string, MaxErrorInfo, MaxAdInfo>? DisplayFailed;
        public Action<string, MaxAdInfo>? RevenuePaid;
        public Action<string, MaxReward, MaxAdInfo>? ReceivedReward;
        public Action<string, MaxAdInfo>? Expanded;
        public Action<string, MaxAdInfo>? Collapsed;
    }

    // ---- state ----

    public string? SdkKey { get; private set; }
    public string? UserId { get; private set; }
    public bool IsInitialized { get; private set; }
    /// <summary>True once a start was asked with a key the stand-in refuses (blank): it never starts then.</summary>
    public bool KeyRefused { get; private set; }
    public MaxSdkConfiguration Configuration { get; private set; } = new();
    public bool DebuggerShown { get; private set; }

    /// <summary>The full-screen ad on screen, or null.</summary>
    public ShowingAd? Showing { get; private set; }

    /// <summary>Every load request that reached a network, failed or not.</summary>
    public long LoadRequests => _loads;

    /// <summary>The banners that are visible, in the order they were shown.</summary>
    public IEnumerable<string> VisibleBanners
    {
        get
        {
            foreach (var b in _bannerOrder) if (b.Visible) yield return b.Key;
        }
    }

    public float Now => (float)Time.unscaledTime;

    /// <summary>The close button of the ad on screen, for a player that clicks it (null while no ad shows).</summary>
    public Button? CloseAdButton => Showing is not null && _overlay is not null && _overlay.CloseButton.isActiveAndEnabled ? _overlay.CloseButton : null;

    /// <summary>A full-screen ad being shown.</summary>
    public sealed class ShowingAd
    {
        internal ShowingAd(string format, string key, MaxAdInfo info, float startedAt, float duration)
        {
            Format = format;
            Key = key;
            Info = info;
            StartedAt = startedAt;
            Duration = duration;
        }

        public string Format { get; }
        public string Key { get; }
        public MaxAdInfo Info { get; }
        public float StartedAt { get; }
        public float Duration { get; }
        /// <summary>The countdown has ended (a rewarded ad has granted its reward).</summary>
        public bool Complete { get; internal set; }
        public bool IsRewarded => Format == RewardedFormat;
    }

    private sealed class FullScreenAd
    {
        public LoadState State;
        public float LoadDue;
        public bool LoadFails;
        public bool ReloadAfterClose;
    }

    private sealed class Banner
    {
        public required string Key;
        public MaxBannerPosition Position;
        public readonly Dictionary<string, string> Extras = new(StringComparer.Ordinal);
        public bool AutoRefresh;
        public bool Visible;
        public bool Loaded;
        public bool Loading;
        public bool LoadFails;
        public float LoadDue;
        public float NextRefresh = float.NaN;
    }

    private enum LoadState { Empty, Loading, Ready, Showing }

    // ---- start ----

    public void SetSdkKey(string? key) => SdkKey = key;
    public void SetUserId(string? userId) => UserId = userId;

    public void InitializeSdk()
    {
        if (string.IsNullOrWhiteSpace(SdkKey))
        {
            if (!KeyRefused) Log.Error("MaxSdk stand-in: the SDK key was refused; the SDK does not start and no ad will load");
            KeyRefused = true;
            return;
        }
        if (double.IsNaN(_startDue)) _startDue = Now + Settings.startDelay;
    }

    private void Start()
    {
        _startDue = double.NaN;
        IsInitialized = true;
        Configuration = new MaxSdkConfiguration { CountryCode = Settings.countryCode, IsSuccessfullyInitialized = true };
        foreach (var b in _bannerOrder) if (!b.Loaded && !b.Loading) BeginBannerLoad(b);
        Raise(() => SdkInitialized?.Invoke(Configuration));
    }

    public void ShowMediationDebugger() => DebuggerShown = true;
    public void HideMediationDebugger() => DebuggerShown = false;

    // ---- full-screen ads ----

    private Dictionary<string, FullScreenAd> Slots(string format) => format == RewardedFormat ? _rewardeds : _inters;
    private FormatCallbacks CallbacksOf(string format) => format switch
    {
        RewardedFormat => RewardedCallbacks,
        BannerFormat => BannerCallbacks,
        _ => InterCallbacks,
    };

    private FullScreenAd Slot(string format, string key)
    {
        var slots = Slots(format);
        if (!slots.TryGetValue(key, out var slot)) slots[key] = slot = new FullScreenAd();
        return slot;
    }

    public void Load(string format, string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var slot = Slot(format, key);
        switch (slot.State)
        {
            case LoadState.Loading or LoadState.Ready:
                return;
            case LoadState.Showing:
                // The next ad of this unit loads once the one on screen is gone.
                slot.ReloadAfterClose = true;
                return;
        }
        if (!IsInitialized)
        {
            Raise(() => CallbacksOf(format).LoadFailed?.Invoke(key, new MaxErrorInfo { Code = -1, Message = "the SDK has not started" }));
            return;
        }
        slot.State = LoadState.Loading;
        slot.LoadDue = Now + Settings.loadTime;
        slot.LoadFails = NextLoadFails();
    }

    public bool IsReady(string format, string key) => Slots(format).TryGetValue(key, out var slot) && slot.State == LoadState.Ready;

    public void Show(string format, string key)
    {
        var slot = Slot(format, key);
        if (slot.State != LoadState.Ready || Showing is not null)
        {
            var info = AdInfo(format, key, 0);
            Raise(() => CallbacksOf(format).DisplayFailed?.Invoke(key,
                new MaxErrorInfo { Code = MaxErrorInfo.NotReady, Message = Showing is not null ? "another ad is showing" : "no ad is ready" }, info));
            return;
        }
        slot.State = LoadState.Showing;
        var shown = AdInfo(format, key, Settings.revenuePerImpression);
        Showing = new ShowingAd(format, key, shown, Now, Settings.adDuration);
        Raise(() =>
        {
            var callbacks = CallbacksOf(format);
            callbacks.Displayed?.Invoke(key, shown);
            callbacks.RevenuePaid?.Invoke(key, shown);
        });
    }

    /// <summary>Ends the countdown of the ad on screen at once (a rewarded ad grants its reward).</summary>
    public void CompleteAd()
    {
        var ad = Showing;
        if (ad is null || ad.Complete) return;
        ad.Complete = true;
        if (ad.IsRewarded)
            Raise(() => RewardedCallbacks.ReceivedReward?.Invoke(ad.Key, new MaxReward { Label = "coins", Amount = 1 }, ad.Info));
    }

    /// <summary>Closes the ad on screen, complete or not, as its close button does.</summary>
    public void CloseAd()
    {
        var ad = Showing;
        if (ad is null) return;
        Showing = null;
        var slot = Slot(ad.Format, ad.Key);
        slot.State = LoadState.Empty;
        Raise(() => CallbacksOf(ad.Format).Hidden?.Invoke(ad.Key, ad.Info));
        if (slot.ReloadAfterClose)
        {
            slot.ReloadAfterClose = false;
            Load(ad.Format, ad.Key);
        }
    }

    /// <summary>A click on the ad on screen, or on a banner, which expands and collapses again when the player is back.</summary>
    public void Click(string format, string key)
    {
        var info = AdInfo(format, key, 0);
        var callbacks = CallbacksOf(format);
        Raise(() => callbacks.Clicked?.Invoke(key, info));
        if (format != BannerFormat) return;
        Raise(() => callbacks.Expanded?.Invoke(key, info));
        Raise(() => callbacks.Collapsed?.Invoke(key, info));
    }

    // ---- banners ----

    public void CreateBanner(string key, MaxBannerPosition position)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_banners.TryGetValue(key, out var banner))
        {
            banner = new Banner { Key = key };
            _banners[key] = banner;
            _bannerOrder.Add(banner);
        }
        banner.Position = position;
        if (IsInitialized && !banner.Loaded && !banner.Loading) BeginBannerLoad(banner);
    }

    private Banner? BannerOf(string key) => _banners.TryGetValue(key, out var b) ? b : null;

    public void SetBannerExtraParameter(string key, string name, string value)
    {
        if (BannerOf(key) is { } b) b.Extras[name] = value;
    }

    public string? BannerExtraParameter(string key, string name) =>
        BannerOf(key) is { } b && b.Extras.TryGetValue(name, out var v) ? v : null;

    public void StartBannerAutoRefresh(string key)
    {
        if (BannerOf(key) is not { } b || b.AutoRefresh) return;
        b.AutoRefresh = true;
        if (b.Loaded) b.NextRefresh = Now + Settings.bannerRefresh;
    }

    public void StopBannerAutoRefresh(string key)
    {
        if (BannerOf(key) is { } b) { b.AutoRefresh = false; b.NextRefresh = float.NaN; }
    }

    public bool IsBannerAutoRefreshing(string key) => BannerOf(key)?.AutoRefresh ?? false;
    public bool BannerExists(string key) => BannerOf(key) is not null;
    public bool IsBannerLoaded(string key) => BannerOf(key)?.Loaded ?? false;

    public void ShowBanner(string key)
    {
        if (BannerOf(key) is not { } b || b.Visible) return;
        b.Visible = true;
        // Shown last, drawn on top.
        _bannerOrder.Remove(b);
        _bannerOrder.Add(b);
        if (b.Loaded) PayBanner(b);
    }

    public void HideBanner(string key)
    {
        if (BannerOf(key) is { } b) b.Visible = false;
    }

    /// <summary>The stand-in's banner is as tall at every width.</summary>
    public float AdaptiveBannerHeight() => Settings.bannerHeight;

    private void BeginBannerLoad(Banner b)
    {
        b.Loading = true;
        b.LoadDue = Now + Settings.loadTime;
        b.LoadFails = NextLoadFails();
    }

    private void FinishBannerLoad(Banner b)
    {
        b.Loading = false;
        var key = b.Key;
        // A failed banner tries again at the next refresh, as the SDK's own refresh does.
        b.NextRefresh = b.AutoRefresh || !b.Loaded ? Now + Settings.bannerRefresh : float.NaN;
        if (b.LoadFails)
        {
            Raise(() => BannerCallbacks.LoadFailed?.Invoke(key, new MaxErrorInfo { Code = MaxErrorInfo.NoFill, Message = "No Fill" }));
            return;
        }
        b.Loaded = true;
        var info = AdInfo(BannerFormat, key, 0);
        Raise(() => BannerCallbacks.Loaded?.Invoke(key, info));
        if (b.Visible) PayBanner(b);
    }

    private void PayBanner(Banner b)
    {
        var info = AdInfo(BannerFormat, b.Key, Settings.revenuePerImpression);
        var key = b.Key;
        Raise(() => BannerCallbacks.RevenuePaid?.Invoke(key, info));
    }

    // ---- the frame ----

    public override void AfterUpdate()
    {
        var now = Now;
        if (!double.IsNaN(_startDue) && now + 1e-6 >= _startDue) Start();
        Advance(InterFormat, _inters, now);
        Advance(RewardedFormat, _rewardeds, now);
        foreach (var b in _bannerOrder)
        {
            if (b.Loading && now + 1e-6 >= b.LoadDue) FinishBannerLoad(b);
            else if (!b.Loading && !float.IsNaN(b.NextRefresh) && now + 1e-6 >= b.NextRefresh) BeginBannerLoad(b);
        }
        if (Showing is { Complete: false } ad && now + 1e-6 >= ad.StartedAt + ad.Duration) CompleteAd();
        Flush();
        SyncOverlay();
    }

    private void Advance(string format, Dictionary<string, FullScreenAd> slots, float now)
    {
        foreach (var (key, slot) in slots)
            if (slot.State == LoadState.Loading && now + 1e-6 >= slot.LoadDue) FinishLoad(format, key, slot);
    }

    // Apart from the walk over the slots: the callbacks' closures are made only for a load that ends, not every frame.
    private void FinishLoad(string format, string key, FullScreenAd slot)
    {
        if (slot.LoadFails)
        {
            slot.State = LoadState.Empty;
            Raise(() => CallbacksOf(format).LoadFailed?.Invoke(key, new MaxErrorInfo { Code = MaxErrorInfo.NoFill, Message = "No Fill" }));
        }
        else
        {
            slot.State = LoadState.Ready;
            var info = AdInfo(format, key, 0);
            Raise(() => CallbacksOf(format).Loaded?.Invoke(key, info));
        }
    }

    private void Raise(Action callback) => _pending.Enqueue(callback);

    // Callbacks raised while the queue drains (a reload from a hidden ad) wait for the next frame.
    private void Flush()
    {
        var n = _pending.Count;
        for (var i = 0; i < n; i++)
        {
            var callback = _pending.Dequeue();
            try
            {
                callback();
            }
            catch (Exception e)
            {
                Log.Exception("An ads SDK callback failed", e);
            }
        }
    }

    // Loads fail evenly at the set share, the first one included: with 0.5 every second one, with 0.25 every fourth.
    private bool NextLoadFails()
    {
        var rate = (double)Settings.loadFailRate;
        var before = Math.Ceiling(_loads * rate - 1e-9);
        _loads++;
        return Math.Ceiling(_loads * rate - 1e-9) > before;
    }

    private MaxAdInfo AdInfo(string format, string key, double revenue) => new()
    {
        AdUnitIdentifier = key,
        AdFormat = format,
        NetworkName = Settings.networkName,
        NetworkPlacement = "stand-in",
        Placement = "",
        CreativeIdentifier = $"stand-in-{format.ToLowerInvariant()}-{++_impressions}",
        Revenue = revenue,
        RevenuePrecision = Settings.revenuePrecision,
        DspName = "",
        WaterfallInfo = Settings.networkName,
    };

    private void SyncOverlay()
    {
        if (Showing is null && !DebuggerShown && _overlay is null)
        {
            var anyVisible = false;
            foreach (var b in _bannerOrder) anyVisible |= b.Visible;
            if (!anyVisible) return;
        }
        _overlay ??= new MaxSdkOverlay(this);
        _overlay.Sync(Showing, DebuggerShown, VisibleBannerHeight(), DebuggerText());
    }

    private float VisibleBannerHeight()
    {
        foreach (var b in _bannerOrder) if (b.Visible && b.Position == MaxBannerPosition.BottomCenter) return Settings.bannerHeight;
        return 0f;
    }

    private string DebuggerText()
    {
        if (!DebuggerShown) return "";
        var lines = new List<string>
        {
            "MEDIATION DEBUGGER (stand-in)",
            $"SDK: {(IsInitialized ? "started" : KeyRefused ? "key refused" : "starting")}, country {Configuration.CountryCode}",
            $"network: {Settings.networkName}, loads failing: {Settings.loadFailRate:P0}",
        };
        foreach (var (key, slot) in _inters) lines.Add($"interstitial {Masked(key)}: {slot.State}");
        foreach (var (key, slot) in _rewardeds) lines.Add($"rewarded {Masked(key)}: {slot.State}");
        foreach (var b in _bannerOrder) lines.Add($"banner {Masked(b.Key)}: {(b.Loaded ? "loaded" : b.Loading ? "loading" : "empty")}{(b.Visible ? ", shown" : "")}");
        return string.Join("\n", lines);
    }

    /// <summary>Unit keys are settings: the screen shows only their last four characters.</summary>
    internal static string Masked(string key) => key.Length <= 4 ? "****" : "****" + key[^4..];

    internal void ClickedClose() => CloseAd();
    internal void ClickedAd()
    {
        if (Showing is { } ad) Click(ad.Format, ad.Key);
    }
}
