/// <summary>
/// A built level with the throw driven the way the menu hands it over: the aiming camera on, a press
/// on the item that starts the drag, then the throw state (made by its factory from the scene
/// container) in a state machine of its own. The game's own machine is kept from starting, so no
/// menu listens to the pointer. Works on a headless or a window runtime: <c>step</c> runs one frame.
/// </summary>
internal sealed class ThrowRig
{
    public readonly ScriptedInput Input = new();
    public readonly RecordingItem Item;
    public readonly List<(object sender, StateBeginExitEventArgs args)> Requests = new();
    public readonly DiContainer Scene;
    public PhysicalObjectThrowState Throw = null!;
    private readonly Action step;

    public ThrowRig(Runtime runtime, DiContainer scene, Action step, float? itemHeight = null)
    {
        this.step = step;
        Scene = scene;
        InputSystem.Of(runtime).Source = Input;
        SceneManager.GetActiveScene().GetRootGameObjects().Single(g => g.GetComponent<Game>() is not null).SetActive(false);

        var bootstrap = scene.Resolve<BootstrapState.Factory>().Create();
        bootstrap.BeginEnter();
        bootstrap.EndEnter();
        var item = (PhysicalObject)PhysicalObject.instance;
        if (itemHeight is { } h) item.transform.position = item.transform.position with { Y = h };
        Item = new RecordingItem(item);

        // What the menu does when the press comes: the aiming camera, then a 0.25 s transition.
        var cameras = scene.Resolve<AllServices>().CameraService;
        cameras.ActivateCamera(1);
        cameras.Follow(Player.instance.GetTransform());
        cameras.LookAt(Player.instance.GetTransform());
        StepSeconds(1f);
    }

    public AllServices Services => Scene.Resolve<AllServices>();
    public Vector3 ItemPosition => Item.GetTransform().position;
    /// <summary>Where the simulation has the item (its transform is drawn between steps, a little behind).</summary>
    public Vector3 ItemBodyPosition => Item.GetTransform().GetComponent<Rigidbody>()!.position;
    public bool Landed => Item.Calls.Contains("Destroy True");

    public void StepFrames(int frames)
    {
        for (var i = 0; i < frames; i++) step();
    }

    public void StepSeconds(float seconds) => StepFrames((int)MathF.Round(seconds * 60f));

    public Vector2 ItemOnScreen()
    {
        var p = Camera.main!.WorldToScreenPoint(ItemPosition);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The pointer goes to <paramref name="at"/> and presses there in the next frame, so the first delta is measured from the press.</summary>
    public void Press(Vector2 at)
    {
        Input.MoveTo(at);
        step();
        Input.PressAt(at);
        step();
    }

    /// <summary>Presses on the item and enters the throw state, as the menu's request would.</summary>
    public void BeginAiming()
    {
        Press(ItemOnScreen());
        var factory = Scene.Resolve<PhysicalObjectThrowState.Factory>();
        factory.SetPhysicalObject(Item);
        Throw = factory.Create();
        Throw.OnBeginExit += Record;
        var machine = new StateMachine(Throw);
        new GameObject("State Driver").AddComponent<StateDriver>().StartRoutine(machine.Execute());
    }

    /// <summary>Moves the held pointer by <paramref name="delta"/> pixels in each of <paramref name="frames"/> frames.</summary>
    public void Drag(Vector2 delta, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Input.DragTo(Input.PointerPosition + delta);
            step();
        }
    }

    /// <summary>A last movement of <paramref name="delta"/> and the release, in one frame.</summary>
    public void Flick(Vector2 delta)
    {
        Input.DragTo(Input.PointerPosition + delta).Release();
        step();
    }

    public void Release()
    {
        Input.Release();
        step();
    }

    /// <summary>Aims and throws with a last movement of <paramref name="flick"/>, then lets the flight begin.</summary>
    public void ThrowWith(Vector2 flick)
    {
        BeginAiming();
        StepFrames(3);
        Flick(flick);
        StepFrames(3);
    }

    private void Record(object? sender, StateBeginExitEventArgs e)
    {
        Requests.Add((sender!, e));
        // The flight's own request is recorded too.
        if (e.NextState is PhysicalObjectFlyState fly) fly.OnBeginExit += Record;
    }

    /// <summary>The state a request named, and the wait of its transition's exit half (null when it waits a frame).</summary>
    public static (Type next, Type transition, float? wait) Describe(StateBeginExitEventArgs e)
    {
        var exit = e.Transition.Exit();
        exit.MoveNext();
        return (e.NextState.GetType(), e.Transition.GetType(), (exit.Current as WaitForSeconds)?.Seconds);
    }

    private sealed class StateDriver : Behaviour { }
}
