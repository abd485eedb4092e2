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
        InitStateMachine();
    }

    // The frame rate is 60 unless the player chose another cap in the settings.
    private void ApplySettings() => PlayerSettings.Apply(Application.settings);

    // The scene is going: its state goes with it, letting go of what it listens to.
    protected override void OnDestroy() => (stateMachine as StateMachine)?.Abandon();

    private void InitStateMachine()
    {
        var bootstrap = bootstrapStateFactory.Create();
        stateMachine = new StateMachine(bootstrap);
        StartRoutine(stateMachine.Execute());
    }
}
