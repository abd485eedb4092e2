/// <summary>The entry component: 60 frames a second, the bootstrap state, and the state machine for the life of the scene.</summary>
public class Game : Behaviour
{
    private IStateMachine stateMachine = null!;
    private BootstrapState.Factory bootstrapStateFactory = null!;

    /// <summary>The state the game is in; null before the first frame.</summary>
    public IState? CurrentState => (stateMachine as StateMachine)?.CurrentState;

    [Inject]
    public void Construct(BootstrapState.Factory bootstrapStateFactory)
    {
        this.bootstrapStateFactory = bootstrapStateFactory;
    }

    protected override void Start()
    {
        ApplySettings();
        StartOrAbort();
    }

    // The frame rate is 60 unless the player chose another cap in the settings.
    private void ApplySettings() => PlayerSettings.Apply(Application.settings);

    // The scene is going: its state goes with it, letting go of what it listens to.
    protected override void OnDestroy() => (stateMachine as StateMachine)?.Abandon();

    /// <summary>
    /// The first state builds the level as it enters. An error there, or one the engine caught while the
    /// level's objects woke, would leave a frozen scene, so it ends the run instead, saying why in one line.
    /// </summary>
    private void StartOrAbort()
    {
        Exception? failure = null;
        void Caught(string context, Exception e) => failure ??= e;
        Log.ExceptionCaught += Caught;
        try
        {
            InitStateMachine();
        }
        catch (Exception e)
        {
            failure ??= e;
            // A content error explains itself; anything else keeps its trace for the log.
            if (e is not ResourceException) Log.Error(e.ToString());
        }
        finally
        {
            Log.ExceptionCaught -= Caught;
        }
        if (failure is not null) Application.Abort($"The level could not be built: {OneLine(failure.Message)}");
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");

    private void InitStateMachine()
    {
        var bootstrap = bootstrapStateFactory.Create();
        stateMachine = new StateMachine(bootstrap);
        StartRoutine(stateMachine.Execute());
    }
}
