/// <summary>The real game scene on a headless runtime, with its own data folder.</summary>
internal sealed class LevelFixture : IDisposable
{
    public readonly TestHost Test;
    public readonly HeadlessHost Host;
    public readonly string DataDirectory;
    public readonly List<string> Errors;
    public readonly List<string> Infos;

    public LevelFixture(int? height = null, bool needObservation = true, int? item = null)
    {
        Test = new TestHost(new RuntimeOptions { Seed = 1234 }, withDataDirectory: true);
        Host = Test.Host;
        DataDirectory = Test.DataDirectory;
        Errors = Test.Errors;
        Infos = Test.Infos;
        if (height is { } h) Host.Runtime.Prefs.SetInt(PlayerDataService.HeightKey, h);
        if (item is { } i) Host.Runtime.Prefs.SetInt(PlayerDataService.ItemKey, i);
        BootstrapState.NeedObservation = needObservation;
        GameContent.Install(Host.Runtime);
        Host.Runtime.Scenes.LoadNow(0);
    }

    public DiContainer Scene => InjectionSystem.For(Host.Runtime).SceneContainer!;
    public AllServices Services => Scene.Resolve<AllServices>();

    public void Dispose() => Test.Dispose();
}
