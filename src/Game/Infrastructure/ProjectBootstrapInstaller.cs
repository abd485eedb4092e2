/// <summary>Bindings that live for the whole run: pointer input and the stored progress.</summary>
public class ProjectBootstrapInstaller : MonoInstaller
{
    public override void InstallBindings()
    {
        BindInputService();
        BindPlayerDataService();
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
}
