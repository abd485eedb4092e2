/// <summary>
/// The SDK's global callbacks, one set per ad format: every ad of a format reaches its handlers. They are raised on
/// the main thread. Each engine runtime has its own SDK, so a new runtime starts with no handlers.
/// </summary>
public static class MaxSdkCallbacks
{
    /// <summary>
    /// Handlers are stored in the runtime that is current when they are added, so they must be
    /// removed while that same runtime is current.
    /// </summary>
    private static MaxSdkRuntime Sdk => MaxSdkRuntime.Current;

    public static event Action<MaxSdkConfiguration>? OnSdkInitializedEvent
    {
        // A past start is not replayed: a handler added after the callback was delivered hears
        // nothing, so late code must check IsInitialized.
        add => Sdk.SdkInitialized += value;
        remove => Sdk.SdkInitialized -= value;
    }

    public static class Interstitial
    {
        private static MaxSdkRuntime.FormatCallbacks C => Sdk.InterCallbacks;
        public static event Action<string, MaxAdInfo>? OnAdLoadedEvent { add => C.Loaded += value; remove => C.Loaded -= value; }
        /// <summary>
        /// Code 204 is a failed load and -1 a load asked before the start. Failures follow one
        /// counter shared by the formats: at a fail rate of 0.25, loads 1, 5 and 9 fail.
        /// </summary>
        public static event Action<string, MaxErrorInfo>? OnAdLoadFailedEvent { add => C.LoadFailed += value; remove => C.LoadFailed -= value; }
        /// <summary>
        /// Raised just before the revenue callback in the same queued step. A handler that throws
        /// ends that step, so the revenue callback is skipped; the runtime logs the error and goes
        /// on with the queue.
        /// </summary>
        public static event Action<string, MaxAdInfo>? OnAdDisplayedEvent { add => C.Displayed += value; remove => C.Displayed -= value; }
        public static event Action<string, MaxAdInfo>? OnAdClickedEvent { add => C.Clicked += value; remove => C.Clicked -= value; }
        /// <summary>
        /// Carries the same record object as the displayed callback. The slot is freed before this
        /// is raised, so a handler may load the next ad.
        /// </summary>
        public static event Action<string, MaxAdInfo>? OnAdHiddenEvent { add => C.Hidden += value; remove => C.Hidden -= value; }
        /// <summary>
        /// The unit keeps its state, so an ad that was ready but blocked by another can still be
        /// shown later.
        /// </summary>
        public static event Action<string, MaxErrorInfo, MaxAdInfo>? OnAdDisplayFailedEvent { add => C.DisplayFailed += value; remove => C.DisplayFailed -= value; }
        public static event Action<string, MaxAdInfo>? OnAdRevenuePaidEvent { add => C.RevenuePaid += value; remove => C.RevenuePaid -= value; }
    }

    public static class Rewarded
    {
        private static MaxSdkRuntime.FormatCallbacks C => Sdk.RewardedCallbacks;
        public static event Action<string, MaxAdInfo>? OnAdLoadedEvent { add => C.Loaded += value; remove => C.Loaded -= value; }
        public static event Action<string, MaxErrorInfo>? OnAdLoadFailedEvent { add => C.LoadFailed += value; remove => C.LoadFailed -= value; }
        public static event Action<string, MaxAdInfo>? OnAdDisplayedEvent { add => C.Displayed += value; remove => C.Displayed -= value; }
        public static event Action<string, MaxAdInfo>? OnAdClickedEvent { add => C.Clicked += value; remove => C.Clicked -= value; }
        public static event Action<string, MaxAdInfo>? OnAdHiddenEvent { add => C.Hidden += value; remove => C.Hidden -= value; }
        public static event Action<string, MaxErrorInfo, MaxAdInfo>? OnAdDisplayFailedEvent { add => C.DisplayFailed += value; remove => C.DisplayFailed -= value; }
        public static event Action<string, MaxAdInfo>? OnAdRevenuePaidEvent { add => C.RevenuePaid += value; remove => C.RevenuePaid -= value; }
        /// <summary>
        /// Raised once per ad, when its countdown ends and before the ad is hidden.
        /// </summary>
        public static event Action<string, MaxReward, MaxAdInfo>? OnAdReceivedRewardEvent { add => C.ReceivedReward += value; remove => C.ReceivedReward -= value; }
    }

    public static class Banner
    {
        private static MaxSdkRuntime.FormatCallbacks C => Sdk.BannerCallbacks;
        /// <summary>
        /// Comes again after each successful refresh, not only the first load.
        /// </summary>
        public static event Action<string, MaxAdInfo>? OnAdLoadedEvent { add => C.Loaded += value; remove => C.Loaded -= value; }
        /// <summary>
        /// A banner that has never loaded is tried again after the refresh interval, even with
        /// auto-refresh off.
        /// </summary>
        public static event Action<string, MaxErrorInfo>? OnAdLoadFailedEvent { add => C.LoadFailed += value; remove => C.LoadFailed -= value; }
        public static event Action<string, MaxAdInfo>? OnAdClickedEvent { add => C.Clicked += value; remove => C.Clicked -= value; }
        /// <summary>
        /// Paid when a loaded banner becomes visible and after each load that ends while it is
        /// visible; a hidden banner's refresh pays nothing.
        /// </summary>
        public static event Action<string, MaxAdInfo>? OnAdRevenuePaidEvent { add => C.RevenuePaid += value; remove => C.RevenuePaid -= value; }
        /// <summary>
        /// A banner click queues clicked, expanded and collapsed in that order, and all three go
        /// out in the same frame.
        /// </summary>
        public static event Action<string, MaxAdInfo>? OnAdExpandedEvent { add => C.Expanded += value; remove => C.Expanded -= value; }
        public static event Action<string, MaxAdInfo>? OnAdCollapsedEvent { add => C.Collapsed += value; remove => C.Collapsed -= value; }
    }
}
