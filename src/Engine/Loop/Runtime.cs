namespace Engine;

/// <summary>
/// The running engine: clock, scene, lifecycle, routines, resources, preferences, random numbers and
/// the systems plugged into the frame. One is current at a time; hosts drive it with <see cref="RunFrame"/>.
/// </summary>
public sealed class Runtime : IDisposable
{
    private static Runtime? current;
    private readonly List<EngineSystem> systems = new();

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Options = options;
        current = this;
        Clock = new Clock();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Destruction = new DestructionQueue(this);
        Scenes = new SceneDirector(this);
        Resources = new ResourceRegistry(options.ResourceDirectory ?? Path.Combine(AppContext.BaseDirectory, "Resources"));
        Random = options.RandomSource is { } source ? new RandomGenerator(source) : new RandomGenerator(options.Seed);
        // Checked once: an unusable folder is reported by the preference store, in one line, not by the log too.
        var directoryProblem = options.DataDirectory is { } data ? PreferenceStore.CheckDirectory(data) : null;
        if (options.DataDirectory is not null) Log.OpenFile(options.DataDirectory, options.LogFileName, quiet: directoryProblem is not null);
        if (options.StartLine is { } startLine) Log.Info(startLine);
        Prefs = new PreferenceStore(options.DataDirectory, directoryProblem);
        Settings = new UserSettings(options.DataDirectory);
    }

    /// <summary>The runtime game code talks to through the static facades.</summary>
    public static Runtime Current => current ?? throw new InvalidOperationException("no engine runtime is running");
    public static bool HasCurrent => current is not null;

    public RuntimeOptions Options { get; }
    public Clock Clock { get; }
    internal Lifecycle Lifecycle { get; }
    public RoutineScheduler Routines { get; }
    internal DestructionQueue Destruction { get; }
    public SceneDirector Scenes { get; }
    public ResourceRegistry Resources { get; }
    public PreferenceStore Prefs { get; }
    /// <summary>The player's desktop settings, in their own file beside the preferences.</summary>
    public UserSettings Settings { get; }
    /// <summary>The window the game runs in; null when headless.</summary>
    public IWindow? Window { get; set; }
    public RandomGenerator Random { get; }
    public IReadOnlyList<EngineSystem> Systems => systems;
    public int TargetFrameRate { get; set; } = -1;
    /// <summary>Set by a benchmark to see where each frame's time goes; null (the game) times nothing.</summary>
    public FrameStages? Stages { get; set; }
    public bool QuitRequested { get; set; }
    /// <summary>Why the run was ended by <see cref="Abort"/>; null while it goes on.</summary>
    public string? AbortReason { get; private set; }
    public int BehavioursWithUpdate => Lifecycle.UpdateCount;

    /// <summary>The application's bundle identifier; empty until the game sets one.</summary>
    public string Identifier { get; set; } = "";

    /// <summary>The platform this process runs on; tests may pretend another.</summary>
    public RuntimePlatform Platform { get; set; } = OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;

    public event Action<bool>? FocusChanged;
    public event Action<bool>? PauseChanged;
    public event Action? Quitting;

    public bool HasFocus { get; private set; } = true;
    public bool IsPaused { get; private set; }
    private bool quitReported;

    /// <summary>The host reports a change of focus; repeats of the same state are not passed on.</summary>
    public void ReportFocus(bool hasFocus)
    {
        if (hasFocus == HasFocus) return;
        HasFocus = hasFocus;
        Notify(FocusChanged, hasFocus, "focus");
    }

    /// <summary>The host reports a pause (minimised) or a resume; repeats are not passed on.</summary>
    public void ReportPause(bool paused)
    {
        if (paused == IsPaused) return;
        IsPaused = paused;
        Notify(PauseChanged, paused, "pause");
    }

    /// <summary>The host reports that the application ends; only the first report is passed on.</summary>
    public void ReportQuitting()
    {
        if (quitReported) return;
        quitReported = true;
        current = this;
        var handlers = Quitting;
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action)h)(); }
            catch (Exception e) { Log.Exception("A quit notice handler failed", e); }
        }
    }

    // One failing listener must not keep the notice from the others.
    private void Notify(Action<bool>? handlers, bool value, string what)
    {
        if (handlers is null) return;
        current = this;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<bool>)h)(value); }
            catch (Exception e) { Log.Exception($"A {what} notice handler failed", e); }
        }
    }

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        system.Runtime = this;
        systems.Add(system);
        return system;
    }

    /// <summary>The runtime's system of a kind, added on first use so headless runs and tests need no setup.</summary>
    public T GetOrAddSystem<T>() where T : EngineSystem, new() => GetSystem<T>() ?? AddSystem(new T());

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in systems) if (s is T t) return t;
        return null;
    }

    /// <summary>Instantiates a template with all its components woken together once the tree is built.</summary>
    public GameObject Instantiate(Template template, Transform? parent = null) => Build(template, parent, null, null);

    /// <summary>
    /// Instantiates a template; <paramref name="beforeWake"/> sees the new tree's components after it is
    /// built and before any of them wakes (the container injects them there).
    /// </summary>
    public GameObject Instantiate(Template template, Transform? parent, Action<IReadOnlyList<Component>>? beforeWake) =>
        Build(template, parent, null, beforeWake);

    /// <summary>As above, placed at a world pose before anything wakes, so Awake already sees where it stands.</summary>
    internal GameObject Instantiate(Template template, Transform? parent, (System.Numerics.Vector3 Position, System.Numerics.Quaternion Rotation)? worldPose) =>
        Build(template, parent, worldPose, null);

    private GameObject Build(Template template, Transform? parent, (System.Numerics.Vector3 Position, System.Numerics.Quaternion Rotation)? worldPose,
        Action<IReadOnlyList<Component>>? beforeWake)
    {
        ArgumentNullException.ThrowIfNull(template);
        Lifecycle.BeginBatch();
        var first = Lifecycle.BatchQueue.Count;
        try
        {
            var root = template.Build(parent);
            if (root.transform.parent != parent) root.transform.SetParent(parent, worldPositionStays: false);
            if (worldPose is var (position, rotation)) root.transform.SetPositionAndRotation(position, rotation);
            if (beforeWake is not null)
            {
                var queue = Lifecycle.BatchQueue;
                var made = new List<Component>(queue.Count - first);
                for (var i = first; i < queue.Count; i++) made.Add(queue[i]);
                beforeWake(made);
            }
            return root;
        }
        finally
        {
            Lifecycle.EndBatch();
        }
    }

    /// <summary>Builds objects by hand with their components woken together at the end (like a template).</summary>
    public T Build<T>(Func<T> build)
    {
        Lifecycle.BeginBatch();
        try { return build(); }
        finally { Lifecycle.EndBatch(); }
    }

    /// <summary>
    /// One whole frame, in the engine's fixed order. Systems are walked by index: one may be added
    /// during a hook (physics joins on first use) and takes part from the next hook on.
    /// </summary>
    public void RunFrame(float realDelta)
    {
        current = this;
        var stages = Stages;
        stages?.Begin();
        Clock.BeginFrame(realDelta);
        for (var i = 0; i < systems.Count; i++) systems[i].BeginFrame();

        // 1. fixed steps that are due
        while (Clock.TryBeginFixedStep())
        {
            try
            {
                Lifecycle.RunFixedUpdates();
                var dt = Clock.FixedDeltaTime;
                for (var i = 0; i < systems.Count; i++) systems[i].FixedStep(dt);
            }
            finally
            {
                Clock.EndFixedStep();
            }
        }

        for (var i = 0; i < systems.Count; i++) systems[i].AfterFixedSteps();
        stages?.Mark(FrameStages.Stage.Physics);

        // 2. starts, updates, container ticks
        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        for (var i = 0; i < systems.Count; i++) systems[i].AfterUpdate();

        // 3. routines and invokes, then tweens
        Routines.RunFrame();
        for (var i = 0; i < systems.Count; i++) systems[i].AfterRoutines();

        // 4. late updates
        Lifecycle.RunLateUpdates();

        // 5. after all updates
        Lifecycle.RunAfterUpdates();
        for (var i = 0; i < systems.Count; i++) systems[i].AfterAllUpdates();
        stages?.Mark(FrameStages.Stage.Update);

        // 6. destruction, then a due scene change
        Destruction.Flush();
        Scenes.ApplyPending();
        for (var i = 0; i < systems.Count; i++) systems[i].EndFrame();
        Prefs.SaveAtEndOfFrame();
        Settings.SaveIfDirty();
        stages?.Mark(FrameStages.Stage.EndFrame);

        // 7. drawing
        for (var i = 0; i < systems.Count; i++) systems[i].Draw();
    }

    /// <summary>
    /// Ends the run because the game cannot go on (its level could not be built, say): the reason is
    /// logged, the host stops after this frame and reports it, and the run counts as failed.
    /// The first reason given is the one kept.
    /// </summary>
    public void Abort(string reason)
    {
        ArgumentNullException.ThrowIfNull(reason);
        QuitRequested = true;
        if (AbortReason is not null) return;
        AbortReason = reason;
        Log.Fatal(reason);
    }

    /// <summary>Runs a callback of a component; an error is logged and the frame goes on.</summary>
    internal void Guard<T>(T target, Action<T> call) where T : Component
    {
        try
        {
            call(target);
        }
        catch (Exception e)
        {
            Log.Exception($"{target.GetType().Name} on '{SafeName(target)}' failed", e);
        }
    }

    private static string SafeName(Component c) => c.gameObject?.name ?? "?";

    internal void NotifyDestroyed(GameObject go)
    {
        for (var i = 0; i < systems.Count; i++) systems[i].ObjectDestroyed(go);
    }

    internal void NotifyReparented(Transform t)
    {
        for (var i = 0; i < systems.Count; i++) systems[i].Reparented(t);
    }

    /// <summary>Saves preferences, shuts the systems down and stops being current.</summary>
    public void Dispose()
    {
        ReportQuitting();
        try
        {
            Prefs.SaveIfDirty();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder already known to refuse the file was reported when that was found.
            if (Prefs.SaveProblem is null) Log.Error($"Preferences could not be saved on quit: {e.Message}");
        }
        Settings.SaveIfDirty();
        for (var i = 0; i < systems.Count; i++) systems[i].Shutdown();
        if (current == this) current = null;
    }
}
