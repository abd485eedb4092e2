using Corvanta.Ads;
using Corvanta.Environment.Ads;
using Veltrum.Modules.CoreModule;

/// <summary>
/// Installs the ads once per run, project-wide: the routine runner, the creator, the ads service (which starts the
/// SDK), the skip condition and the command factory; the revenue report once the SDK has started, and a banner of
/// its own. A missing or invalid SDK key is logged and the game goes on without ads.
/// </summary>
public class AdsInstaller : MonoInstaller
{
    public const string RoutineRunnerName = "Ads Routine Runner";
    public const string AdsOffMessage = "Ads are off: ";

    /// <summary>The revenue server's base address (scheme and host, no trailing slash); empty sends no report.</summary>
    public string _url = "";
    /// <summary>The installer's own banner unit (16 lower-case hexadecimal characters).</summary>
    public string _bannerAdUnitId = "5c1e0a9f3b7d2e64";
    /// <summary>Seconds a revenue report may take before it is given up.</summary>
    public float reportTimeout = 10f;
    /// <summary>The device's advertising identifier; the desktop has none, so it is empty.</summary>
    public Func<string> advertisingIdentifier = () => "";

    private RevenueReport? revenueReport;

    /// <summary>The ads service, or null when the ads are off.</summary>
    public IAdsService? AdsService { get; private set; }

    public override void InstallBindings()
    {
        if (MaxSdk.IsInitialized())
        {
            Log.Error("MaxSdk IsInitialized");
            Init(MaxSdk.GetSdkConfiguration());
        }
        else
        {
            Log.Error("MaxSdk Is not Initialized");
            MaxSdkCallbacks.OnSdkInitializedEvent += Init;
        }

        try
        {
            BindRoutineRunner();
            BindCreator();
            BindAdsService();
            BindSkipCondition();
            BindCommandFactory();
        }
        catch (Exception e)
        {
            Log.Error(AdsOffMessage + Innermost(e).Message);
            MaxSdkCallbacks.OnSdkInitializedEvent -= Init;
            return;
        }

        if (MaxSdk.IsInitialized()) InitializeBannerAds();
        else MaxSdkCallbacks.OnSdkInitializedEvent += InitializeBannerAds;
    }

    private static Exception Innermost(Exception e)
    {
        while (e.InnerException is not null && e is System.Reflection.TargetInvocationException or InjectionException) e = e.InnerException;
        return e;
    }

    // The project installs inside the first scene's construction: without surviving, the runner (and every
    // retry waiting on it) would go with that scene.
    private void BindRoutineRunner()
    {
        var go = new GameObject(RoutineRunnerName);
        EngineObject.DontDestroyOnLoad(go);
        var runner = go.AddComponent<RoutineRunner>();
        Container.Bind(typeof(RoutineRunner), typeof(IRoutineRunner)).FromInstance(runner).AsSingle();
    }

    private void BindCreator() => Container.Bind<ICreator>().FromInstance(new CreatorInDiContainer(Container)).AsSingle();

    private void BindAdsService()
    {
        AdsService = Container.Instantiate<MaxSdkAds>().CreateAdsService();
        Container.Bind<IAdsService>().FromInstance(AdsService).AsSingle();
    }

    private void BindSkipCondition() => Container.Bind<SkipAdsCondition>().FromInstance(new SkipAdsCondition(() => false)).AsSingle();

    private void BindCommandFactory() => Container.Bind<CommandAdsFactory>().FromInstance(Container.Instantiate<CommandAdsFactory>()).AsSingle();

    private void Init(MaxSdkConfiguration configuration)
    {
        Log.Error("MaxSdk has been initialized");
        revenueReport ??= new RevenueReport(_url, Application.identifier, advertisingIdentifier, TimeSpan.FromSeconds(reportTimeout));
        // Only rewarded ads are reported.
        MaxSdkCallbacks.Rewarded.OnAdRevenuePaidEvent += revenueReport.Send;
    }

    private void InitializeBannerAds(MaxSdkConfiguration configuration) => InitializeBannerAds();

    private void InitializeBannerAds()
    {
        MaxSdkCallbacks.OnSdkInitializedEvent -= InitializeBannerAds;
        MaxSdk.CreateBanner(_bannerAdUnitId, MaxBannerPosition.BottomCenter);
        MaxSdkCallbacks.Banner.OnAdLoadedEvent += HandleBannerLoaded;
        MaxSdkCallbacks.Banner.OnAdLoadFailedEvent += HandleBannerLoadFailed;
    }

    // Every banner load, of any banner, shows this one.
    private void HandleBannerLoaded(string adUnitId, MaxAdInfo adInfo)
    {
        Log.Error("OnLoadedBanner");
        MaxSdk.ShowBanner(_bannerAdUnitId);
    }

    private void HandleBannerLoadFailed(string adUnitId, MaxErrorInfo errorInfo) => Log.Error("OnLoadedBanner Failed");

    protected override void Update() => revenueReport?.DeliverResponses();

    protected override void OnDestroy() => revenueReport?.Dispose();

    /// <summary>Makes objects through the installer's container.</summary>
    public class CreatorInDiContainer : ICreator
    {
        private readonly DiContainer diContainer;

        public CreatorInDiContainer(DiContainer diContainer) { this.diContainer = diContainer; }

        public T CreateInstance<T>(params object[] args) => diContainer.Instantiate<T>(args);
    }
}
