using System.Collections;
using Haldmoor;

/// <summary>
/// The real level with its own state machine stopped right after the bootstrap, so a test can record a
/// flight by hand and run the replay and the end of the attempt in a machine of its own, started inside
/// a frame as the flight's hand-over would.
/// </summary>
internal sealed class AttemptRig : IDisposable
{
    public readonly GameTestHost Level;
    public readonly ScriptedInput Input = new();
    public readonly PhysicalObject Item;
    private readonly RoutineOwner owner;

    public AttemptRig(float delta, bool needObservation = false, Action<GameTestHost>? beforeLoad = null)
    {
        Level = new GameTestHost(needObservation: needObservation, beforeLoad: beforeLoad);
        InputSystem.Of(Host.Runtime).Source = Input;
        Host.Delta = delta;
        Host.Step(); // Game starts: the bootstrap builds the level and puts the item in front of the player
        Root("Game").SetActive(false); // its machine stops before the next state begins
        Item = (PhysicalObject)PhysicalObject.instance;
        owner = new GameObject("Test Machine").AddComponent<RoutineOwner>();
    }

    public HeadlessHost Host => Level.Host;
    public Tracker Tracker => Tracker.Instance!;
    public VirtualCamera[] Cameras => Level.Scene.Resolve<VirtualCamera[]>();

    public static GameObject Root(string name) =>
        SceneManager.GetActiveScene().GetRootGameObjects().Single(g => g.name == name);

    /// <summary>Records <paramref name="frames"/> frames with the item at <paramref name="path"/>(recording time), then lands it.</summary>
    public void RecordFlight(int frames, Func<float, Vector3> path)
    {
        Tracker.Record();
        for (var i = 1; i <= frames; i++)
        {
            Item.transform.position = path(i * Host.Delta);
            Host.Step();
        }
        Item.Destroy(true); // as the landing does
    }

    public void LandAt(Vector3 position)
    {
        Item.transform.position = position;
        Item.Destroy(true);
    }

    public ReplayState NewReplay()
    {
        var replay = Level.Scene.Resolve<ReplayState.Factory>().Create();
        replay.SetPhysicalObject(Item);
        return replay;
    }

    public EndGameState NewEndGame() => Level.Scene.Resolve<EndGameState.Factory>().Create();

    /// <summary>The next frame builds a machine with <paramref name="initial"/> and runs it from there on.</summary>
    public void RunFromNextFrame(IState initial) => owner.StartRoutine(RunInFrame(initial));

    private static IEnumerator RunInFrame(IState initial)
    {
        yield return null;
        yield return new StateMachine(initial).Execute();
    }

    /// <summary>A press and a release on a control, one frame each.</summary>
    public void Click(GameObject control)
    {
        var (lo, hi) = RectTransform.Of(control).GetScreenRect();
        Input.PressAt((lo + hi) / 2f);
        Host.Step();
        Input.Release();
        Host.Step();
    }

    public void Dispose() => Level.Dispose();
}
