/// <summary>The real game scene on a headless runtime, with its own data folder.</summary>
internal sealed class LevelFixture : IDisposable
{
    public readonly TestHost Test;
    public readonly HeadlessHost Host;
    public readonly string DataDirectory;
    /// <summary>Error lines, less the ads wiring's own diagnostics (written at error level too).</summary>
    public List<string> Errors => Test.Errors.Where(e => !AdsDiagnostic(e)).ToList();
    public readonly List<string> Infos;

    /// <summary>
    /// The stored values and the observation switch are written before the scene is loaded, so they
    /// are in place for whatever the load or the first step reads. Construction loads scene 0 but
    /// steps no frame; that is left to the test.
    /// </summary>
    public LevelFixture(int? height = null, bool needObservation = true, int? item = null)
    {
        Test = new TestHost(new RuntimeOptions { Seed = 1234 }, withDataDirectory: true);
        Host = Test.Host;
        DataDirectory = Test.DataDirectory;
        Infos = Test.Infos;
        // Null writes nothing and leaves the key unset, while 0 is a value like any other and is
        // stored.
        if (height is { } h) Host.Runtime.Prefs.SetInt(PlayerDataService.HeightKey, h);
        if (item is { } i) Host.Runtime.Prefs.SetInt(PlayerDataService.ItemKey, i);
        BootstrapState.NeedObservation = needObservation;
        GameContent.Install(Host.Runtime);
        Host.Runtime.Scenes.LoadNow(0);
    }

    public DiContainer Scene => InjectionSystem.For(Host.Runtime).SceneContainer!;
    public AllServices Services => Scene.Resolve<AllServices>();

    private static readonly string[] AdsLines =
        ["MaxSdk Is not Initialized", "MaxSdk IsInitialized", "MaxSdk has been initialized", "init banner runner", "Wait init MaxSdk", "Show banner",
         "OnLoadedBanner", "OnLoadedBanner Failed", RevenueReport.NoServerMessage];

    /// <summary>
    /// Listed lines must match whole and the two prefixes match any ending: "Show banner" is
    /// dropped, "Show banner twice" stays an error.
    /// </summary>
    internal static bool AdsDiagnostic(string line) =>
        AdsLines.Contains(line) || line.StartsWith("AAID: ", StringComparison.Ordinal) || line.StartsWith("MaxEvent: ", StringComparison.Ordinal);

    /// <summary>
    /// Host came from Test, so only Test is disposed.
    /// </summary>
    public void Dispose() => Test.Dispose();
}
