/// <summary>Registers the game's systems, templates and scenes on a runtime; the executable and the tests start here.</summary>
public static class GameContent
{
    public const string ProjectContextName = "Project Context";

    public static void Install(Runtime runtime)
    {
        GameResources.Configure(runtime.Resources);
        ItemContent.Register(runtime.Resources);
        GameLayers.Define();
        InjectionSystem.For(runtime);
        runtime.Resources.RegisterTemplate(InjectionSystem.ProjectContextPath, BuildProjectContext);
        // Scene 0 stays empty until the level is built in code.
        runtime.Scenes.Register(0, _ => { });
    }

    private static GameObject BuildProjectContext(Transform? parent)
    {
        var go = new GameObject(ProjectContextName);
        go.AddComponent<ProjectContext>();
        go.AddComponent<ProjectBootstrapInstaller>();
        return go;
    }
}
