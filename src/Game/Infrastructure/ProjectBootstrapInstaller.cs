/// <summary>Bindings that live for the whole run: pointer input, the stored progress and the sounds.</summary>
public class ProjectBootstrapInstaller : MonoInstaller
{
    /// <summary>The clips the sound service plays, set by the content that builds the project context.</summary>
    public SoundSet sounds = null!;

    public override void InstallBindings()
    {
        BindInputService();
        BindPlayerDataService();
        BindSoundService();
        BindPlayerRecords();
    }

    // The bests and the history of this run's data folder, read once and kept for the whole run.
    private void BindPlayerRecords()
    {
        Container.BindInstance(PlayerRecords.ForCurrentRun());
        Container.BindInstance(GetComponentInChildren<Toast>(includeInactive: true)
            ?? throw new InvalidOperationException("the project context has no toast"));
        Container.BindInterfacesAndSelfTo<ClipRecorder>().AsSingle();
    }

    // Every interface, so the container also ticks it once per frame.
    private void BindInputService()
    {
        Container.BindInterfacesTo<InputService>().AsSingle();
    }

    private void BindPlayerDataService()
    {
        Container.Bind<IPlayerDataService>().To<PlayerDataService>().AsSingle();
    }

    // Ticked once per frame by the container; nothing asks for it otherwise.
    private void BindSoundService()
    {
        Container.BindInstance(sounds ?? throw new InvalidOperationException("the project installer was given no sounds"));
        Container.BindInterfacesAndSelfTo<SoundService>().AsSingle();
    }
}
