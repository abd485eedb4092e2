using Corvanta.Ads;

namespace TestSupport;

/// <summary>
/// The whole game for one test, headless (fixed-delta frames on a <see cref="TestHost"/>) or in a real window
/// (on a <see cref="WindowTestHost"/>): its content installed, a data folder of its own, and the scene loaded
/// unless the test has more to set up first (then it calls <see cref="Load"/>). Finds screens' children,
/// presses keys and pad buttons and clicks as a player would.
/// </summary>
public sealed class GameTestHost : IDisposable
{
    /// <summary>The level tests' seed.</summary>
    public const int DefaultSeed = 1234;

    private static readonly string[] AdsDiagnostics =
        ["MaxSdk Is not Initialized", "MaxSdk IsInitialized", "MaxSdk has been initialized", "init banner runner", "Wait init MaxSdk", "Show banner",
         "OnLoadedBanner", "OnLoadedBanner Failed", RevenueReport.NoServerMessage];

    private readonly TestHost? test;
    private readonly WindowTestHost? window;

    // The game's run-wide statics, put back by every host from the first game on.
    static GameTestHost() => TestHost.AlsoReset(() => BootstrapState.NeedObservation = true);

    /// <param name="options">The runtime's options (seed <see cref="DefaultSeed"/> if none are given).</param>
    /// <param name="withDataDirectory">A fresh temporary data folder, removed afterwards.</param>
    /// <param name="needObservation">Whether the game opens on the observation flight round the tower.</param>
    /// <param name="height">A stored height to start from.</param>
    /// <param name="item">A stored item to start with.</param>
    /// <param name="tipShown">The flight tip counts as seen (it stops the game for seconds).</param>
    /// <param name="sdk">The stand-in ads SDK with these settings, installed before the content.</param>
    /// <param name="withInput">Scripted input plugged in before anything else.</param>
    /// <param name="beforeLoad">Runs once the content is installed, before the scene is loaded (resources to replace, progress to store).</param>
    /// <param name="load">Load the game's scene now.</param>
    public GameTestHost(RuntimeOptions? options = null, bool withDataDirectory = true, float delta = HeadlessHost.DefaultDelta,
        bool needObservation = true, int? height = null, int? item = null, bool tipShown = false, MaxSdkSettings? sdk = null,
        bool withInput = false, Action<GameTestHost>? beforeLoad = null, bool load = true)
    {
        test = new TestHost(options ?? new RuntimeOptions { Seed = DefaultSeed }, withDataDirectory, delta);
        try
        {
            if (withInput) _ = test.Input;
            Set(needObservation, height, item, tipShown, sdk, beforeLoad, load);
        }
        catch
        {
            test.Dispose();
            throw;
        }
    }

    private GameTestHost(WindowTestHost window, bool needObservation, bool tipShown, MaxSdkSettings? sdk, bool load)
    {
        this.window = window;
        try
        {
            Set(needObservation, height: null, item: null, tipShown, sdk, beforeLoad: null, load);
        }
        catch
        {
            window.Dispose();
            throw;
        }
    }

    /// <summary>The game in a real window of 540 x 960, straight to the menu unless <paramref name="needObservation"/>.</summary>
    public static GameTestHost InWindow(string name, int seed = 5, bool needObservation = false, bool tipShown = false, MaxSdkSettings? sdk = null,
        bool load = true) =>
        new(new WindowTestHost(name, new RuntimeOptions { Seed = seed }), needObservation, tipShown, sdk, load);

    /// <summary>The game headless at its menu, ready for keys, pad buttons and the pointer, after <paramref name="progress"/> is stored.</summary>
    public static GameTestHost AtMenu(bool tipShown = true, Action<IPlayerDataService>? progress = null)
    {
        var game = new GameTestHost(needObservation: false);
        try
        {
            _ = game.Input;
            if (tipShown) game.Runtime.Prefs.SetInt(TipAnimation.prefsKey, 1);
            progress?.Invoke(game.Data);
            game.StepUntil(() => game.State is MenuState, 60, "the menu");
            game.StepFrames(10);
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    private void Set(bool needObservation, int? height, int? item, bool tipShown, MaxSdkSettings? sdk, Action<GameTestHost>? beforeLoad, bool load)
    {
        if (height is { } h) Runtime.Prefs.SetInt(PlayerDataService.HeightKey, h);
        if (item is { } i) Runtime.Prefs.SetInt(PlayerDataService.ItemKey, i);
        if (tipShown) Runtime.Prefs.SetInt(TipAnimation.prefsKey, 1);
        if (sdk is not null) Sdk = MaxSdkRuntime.Install(Runtime, sdk);
        BootstrapState.NeedObservation = needObservation;
        GameContent.Install(Runtime);
        beforeLoad?.Invoke(this);
        if (load) Load();
    }

    /// <summary>The headless host; a window test has none.</summary>
    public TestHost Test => test ?? throw new InvalidOperationException("this game runs in a window: use Window");
    public HeadlessHost Host => Test.Host;
    /// <summary>The window host; a headless test has none.</summary>
    public WindowTestHost Window => window ?? throw new InvalidOperationException("this game runs headless: use Test");

    public Runtime Runtime => test?.Runtime ?? window!.Runtime;
    public string DataDirectory => test?.DataDirectory ?? window!.DataDirectory;
    public ScriptedInput Input => test?.Input ?? window!.Input;
    /// <summary>The stand-in SDK, when the host installed one.</summary>
    public MaxSdkRuntime Sdk { get; private set; } = null!;

    /// <summary>Every error line, the ads wiring's diagnostics (written at error level) among them.</summary>
    public List<string> AdsLines => test?.Errors ?? window!.Errors;
    /// <summary>Error lines, less the ads wiring's own diagnostics.</summary>
    public List<string> Errors => AdsLines.Where(e => !AdsDiagnostic(e)).ToList();
    public List<string> Infos => test?.Infos ?? window!.Infos;

    public static bool AdsDiagnostic(string line) =>
        AdsDiagnostics.Contains(line) || line.StartsWith("AAID: ", StringComparison.Ordinal) || line.StartsWith("MaxEvent: ", StringComparison.Ordinal);

    /// <summary>Loads (or reloads) the game's scene.</summary>
    public void Load() => Runtime.Scenes.LoadNow(0);

    public void Step()
    {
        if (test is not null) test.Step();
        else window!.Step();
    }

    public void StepFrames(int frames)
    {
        if (test is not null) test.StepFrames(frames);
        else window!.StepFrames(frames);
    }

    /// <summary>Steps until <paramref name="condition"/> holds and returns the frames stepped; fails naming <paramref name="what"/> if it never does.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames, string what)
    {
        if (test is not null) return test.StepUntil(condition, maxFrames, what);
        for (var frames = 0; frames <= maxFrames; frames++)
        {
            if (condition()) return frames;
            if (frames < maxFrames) window!.Step();
        }
        throw new Xunit.Sdk.XunitException($"{what} did not happen within {maxFrames} frames");
    }

    /// <summary>Steps the frames of <paramref name="seconds"/> at the headless host's delta.</summary>
    public void Seconds(float seconds) => Test.AdvanceSeconds(seconds);

    public DiContainer Scene => InjectionSystem.For(Runtime).SceneContainer!;
    public DiContainer Project => InjectionSystem.For(Runtime).ProjectContainer!;
    public AllServices Services => Scene.Resolve<AllServices>();
    public IAdsService? Ads => Project.TryResolve(out IAdsService s) ? s : null;

    /// <summary>The loaded scene's progress service; before a scene is loaded, one on the stored progress.</summary>
    public IPlayerDataService Data =>
        InjectionSystem.For(Runtime).SceneContainer is { } scene && scene.TryResolve(out AllServices services) ? services.PlayerDataService : new PlayerDataService();

    public IState? State => Root("Game")?.GetComponent<Game>()?.CurrentState;
    public PauseMenu Pause => Root("Pause Menu")!.GetComponent<PauseMenu>()!;

    /// <summary>A root object of the active scene by name, leaving out those already destroyed.</summary>
    public static GameObject? Root(string name) =>
        SceneManager.GetActiveScene().GetRootGameObjects().FirstOrDefault(g => g.name == name && !g.IsDestroyed);

    /// <summary>The first object of that name in the loaded scene, active or not.</summary>
    public GameObject? Find(string name) => Find(Runtime, name);

    public static GameObject? Find(Runtime runtime, string name)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        foreach (var root in runtime.Scenes.Active.GetRootGameObjects())
        {
            var found = Find(root.transform, name);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? Find(Transform t, string name)
    {
        if (t.gameObject.name == name) return t.gameObject;
        for (var i = 0; i < t.childCount; i++)
        {
            var found = Find(t.GetChild(i), name);
            if (found is not null) return found;
        }
        return null;
    }

    public bool Shown(string name) => Find(name)?.activeInHierarchy ?? false;

    public static Vector2 Centre(GameObject go)
    {
        var (min, max) = RectTransform.Of(go).GetScreenRect();
        return (min + max) / 2f;
    }

    /// <summary>A press and release on an object's centre, in one frame.</summary>
    public void Click(GameObject go)
    {
        Input.PressAt(Centre(go)).Release();
        Step();
    }

    /// <summary>Presses and releases a key: two frames.</summary>
    public void Key(Key key)
    {
        Input.PressKey(key);
        Step();
        Input.ReleaseKey(key);
        Step();
    }

    /// <summary>Presses and releases a pad button (the pad plugged in first): two frames.</summary>
    public void Pad(GamepadButton button)
    {
        Input.SetGamepad(true);
        Input.PressPad(button);
        Step();
        Input.ReleasePad(button);
        Step();
    }

    /// <summary>Holds a key for <paramref name="frames"/> frames, then lets go.</summary>
    public void Hold(Key key, int frames)
    {
        Input.PressKey(key);
        StepFrames(frames);
        Input.ReleaseKey(key);
        Step();
    }

    /// <summary>Enter on the menu's tip, then the throw state once the hand-over is done.</summary>
    public PhysicalObjectThrowState StartThrowWithKeys()
    {
        Key(Engine.Key.Enter);
        StepUntil(() => State is PhysicalObjectThrowState, 60, "the throw state");
        StepFrames(5);
        return (PhysicalObjectThrowState)State!;
    }

    /// <summary>Throws by keys and steps into the flight.</summary>
    public void StartFlightWithKeys()
    {
        StartThrowWithKeys();
        Key(Engine.Key.Enter);
        StepUntil(() => State is PhysicalObjectFlyState, 10, "the flight");
    }

    public void Dispose()
    {
        // A test that stopped the game leaves it running again (the clock outlives its runtime).
        Runtime.Clock.TimeScale = 1f;
        if (test is not null) test.Dispose();
        else window!.Dispose();
    }
}
