/// <summary>Bindings that live for the whole run: the stored progress (and, with the level, the input service).</summary>
public class ProjectBootstrapInstaller : MonoInstaller
{
    public override void InstallBindings()
    {
        BindPlayerDataService();
    }

    private void BindPlayerDataService()
    {
        Container.Bind<IPlayerDataService>().To<PlayerDataService>().AsSingle();
    }
}
