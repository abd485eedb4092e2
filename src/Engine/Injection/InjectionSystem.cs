namespace Engine;

/// <summary>
/// Installs the project context once per run and a scene context at every scene load, injects the
/// new scene's components before any of them wakes, and ticks the containers' tickables each frame.
/// </summary>
public sealed class InjectionSystem : EngineSystem
{
    /// <summary>Resource path of the project-context template; without one the project container stays empty.</summary>
    public const string ProjectContextPath = "ProjectContext";

    private GameObject? projectObject;

    public DiContainer? ProjectContainer { get; private set; }
    public DiContainer? SceneContainer { get; private set; }

    /// <summary>The runtime's injection system, added if it is not there yet.</summary>
    public static InjectionSystem For(Runtime runtime) => runtime.GetOrAddSystem<InjectionSystem>();

    public override void SceneBuilt(Scene scene, IReadOnlyList<Component> components)
    {
        EnsureProjectContext();
        SceneContainer = new DiContainer(ProjectContainer);
        foreach (var root in scene.GetRootGameObjects())
        {
            if (root == projectObject) continue;
            var context = root.GetComponentInChildren<SceneContext>(includeInactive: true);
            if (context is null) continue;
            context.Container = SceneContainer;
            RunInstallers(context.gameObject, SceneContainer);
            break;
        }
        SceneContainer.Build();
        // Components queued by this load; survivors and the project context are not the scene's.
        var sceneRoots = new HashSet<GameObject>(scene.GetRootGameObjects());
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsDestroyed && sceneRoots.Contains(c.transform.root.gameObject)) SceneContainer.Inject(c);
        }
    }

    private void EnsureProjectContext()
    {
        if (ProjectContainer is not null) return;
        ProjectContainer = new DiContainer();
        if (!Runtime.Resources.Exists(ProjectContextPath))
        {
            ProjectContainer.Build();
            return;
        }
        // Called inside the scene's construction batch, so nothing of the context has woken yet.
        projectObject = Runtime.Instantiate(Runtime.Resources.Load<Template>(ProjectContextPath));
        EngineObject.DontDestroyOnLoad(projectObject);
        var context = projectObject.GetComponent<ProjectContext>();
        if (context is not null) context.Container = ProjectContainer;
        RunInstallers(projectObject, ProjectContainer);
        ProjectContainer.Build();
        foreach (var c in projectObject.GetComponentsInChildren<Component>(includeInactive: true)) ProjectContainer.Inject(c);
    }

    private static void RunInstallers(GameObject owner, DiContainer container)
    {
        foreach (var installer in owner.GetComponentsInChildren<MonoInstaller>(includeInactive: true))
        {
            installer.Container = container;
            installer.InstallBindings();
        }
    }

    public override void AfterUpdate()
    {
        Tick(ProjectContainer);
        Tick(SceneContainer);
    }

    private static void Tick(DiContainer? container)
    {
        if (container is null) return;
        var list = container.Tickables;
        for (var i = 0; i < list.Count; i++)
        {
            try
            {
                list[i].Tick();
            }
            catch (Exception e)
            {
                Log.Exception($"Tick of {list[i].GetType().Name} failed", e);
            }
        }
    }

    public override void SceneUnloading(Scene scene) => SceneContainer = null;
}
