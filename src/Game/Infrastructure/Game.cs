/// <summary>The entry component: 60 frames a second, the bootstrap state, and the state machine for the life of the scene.</summary>
public class Game : Behaviour
{
    private IStateMachine stateMachine = null!;
    private BootstrapState.Factory bootstrapStateFactory = null!;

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

    // 60 unless the player chose another cap in the settings.
    private void ApplySettings() => Application.targetFrameRate = Application.settings.FrameCap;

    private void InitStateMachine()
    {
        var bootstrap = bootstrapStateFactory.Create();
        stateMachine = new StateMachine(bootstrap);
        StartRoutine(stateMachine.Execute());
    }
}
