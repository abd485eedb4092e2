/// <summary>The real game scene on a headless runtime, with its own data folder.</summary>
internal sealed class LevelFixture : IDisposable
{
    public readonly string DataDirectory = Directory.CreateTempSubdirectory("rooftop-level-").FullName;
    public readonly HeadlessHost Host;
    public readonly List<string> Errors = new();
    public readonly List<string> Infos = new();
    private readonly IDisposable logListener;

    public LevelFixture(int? height = null, bool needObservation = true, int? item = null)
    {
        Log.ToStandardError = false;
        Log.Enabled = true;
        Log.InfoEnabled = true; // the menu mutes information lines for the rest of a run
        logListener = Log.Listen((level, line) => (level == LogLevel.Error ? Errors : Infos).Add(line));
        Host = new HeadlessHost(new RuntimeOptions { DataDirectory = DataDirectory, Seed = 1234 });
        if (height is { } h) Host.Runtime.Prefs.SetInt(PlayerDataService.HeightKey, h);
        if (item is { } i) Host.Runtime.Prefs.SetInt(PlayerDataService.ItemKey, i);
        BootstrapState.NeedObservation = needObservation;
        GameContent.Install(Host.Runtime);
        Host.Runtime.Scenes.LoadNow(0);
    }

    public DiContainer Scene => InjectionSystem.For(Host.Runtime).SceneContainer!;
    public AllServices Services => Scene.Resolve<AllServices>();

    public void Dispose()
    {
        logListener.Dispose();
        Host.Dispose();
        Log.Enabled = true;
        Log.InfoEnabled = true;
        BootstrapState.NeedObservation = true;
        Directory.Delete(DataDirectory, recursive: true);
    }
}
