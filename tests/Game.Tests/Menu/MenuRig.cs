using System.Collections;

/// <summary>
/// The real level with a menu the test drives itself: the game's own state machine stops after the
/// bootstrap, and a menu made by the scene's factory enters and runs its routine as the machine would,
/// until it raises a request. Pointer input is scripted.
/// </summary>
internal sealed class MenuRig : IDisposable
{
    public const string ScreenName = MenuScreen.RootName;

    public readonly GameTestHost Level;
    public readonly ScriptedInput Input = new();
    public readonly MenuState Menu;
    public readonly List<StateBeginExitEventArgs> Requests = new();
    public readonly int LoadsAtStart;

    public MenuRig(Action<IPlayerDataService>? progress = null, Action? beforeEnter = null)
    {
        Level = new GameTestHost(needObservation: false);
        InputSystem.Of(Level.Host.Runtime).Source = Input;
        progress?.Invoke(Data);
        Level.Host.Step(); // the bootstrap builds the level and asks for its own menu
        Root("Game").SetActive(false); // which never enters: the test's menu takes its place
        LoadsAtStart = Level.Host.Runtime.Scenes.LoadCount;

        Menu = Level.Scene.Resolve<MenuState.Factory>().Create();
        Menu.OnBeginExit += (_, e) => Requests.Add(e);
        beforeEnter?.Invoke();
        Menu.BeginEnter();
        Menu.EndEnter();
        new GameObject("Menu Driver").AddComponent<RoutineOwner>().StartRoutine(Run(Menu.Execute()));
    }

    public IPlayerDataService Data => Level.Services.PlayerDataService;
    public HeadlessHost Host => Level.Host;
    public GameObject Screen => Root(ScreenName);
    public bool Reloaded => Level.Host.Runtime.Scenes.LoadCount > LoadsAtStart;

    public static GameObject Root(string name) =>
        SceneManager.GetActiveScene().GetRootGameObjects().FirstOrDefault(g => g.name == name && !g.IsDestroyed)
        ?? throw new InvalidOperationException($"no root object '{name}'");

    public Transform Part(string path) => Screen.transform.Find(path) ?? throw new InvalidOperationException($"the menu screen has no '{path}'");
    public string TextOf(string path) => Part(path).GetComponent<Text>()!.text;
    public bool Clickable(string path) => Part(path).GetComponent<Button>()!.IsInteractable();

    /// <summary>Press and release at the middle of a screen part: two frames.</summary>
    public void Click(string path) => Tap(Centre(Part(path)));

    public void PressZone() => Tap(Centre(Part(MenuScreen.InteractiveZone)));

    public void Tap(Vector2 at)
    {
        Input.PressAt(at);
        Host.Step();
        Input.Release();
        Host.Step();
    }

    public void Wait(float seconds) => Host.StepFrames((int)MathF.Ceiling(seconds * 60f - 1e-3f));

    public static Vector2 Centre(Transform part)
    {
        var (lo, hi) = RectTransform.Of(part.gameObject).GetScreenRect();
        return (lo + hi) * 0.5f;
    }

    /// <summary>Root objects with a mesh that are scaled below full size: blocks and roofs in their grow animation.</summary>
    public static HashSet<GameObject> Shrunken() =>
        SceneManager.GetActiveScene().GetRootGameObjects()
            .Where(g => !g.IsDestroyed && g.transform.localScale.Y < 0.999f && g.GetComponentInChildren<MeshRenderer>(includeInactive: true) is not null)
            .ToHashSet();

    private IEnumerator Run(IEnumerator routine)
    {
        while (Requests.Count == 0 && routine.MoveNext()) yield return routine.Current;
    }

    public void Dispose() => Level.Dispose();

    private sealed class RoutineOwner : Behaviour { }
}
