/*
 * Checks how containers follow scenes: project bindings outlive a load, scene bindings come with
 * each scene, and components are injected before they wake. The fixture registers a project
 * context template and a scene holding a context, an installer and a service; loading the scene
 * brings these together. The service logs its calls to a static list that shows the order. A
 * second fixture checks factories that build their product from a template.
 */
namespace Engine.Tests;

public sealed class Counter : ITickable
{
    public int Ticks;
    public void Tick() => Ticks++;
}

public sealed class ProjectInstaller : MonoInstaller
{
    /// <summary>
    /// Binds one counter both as ITickable, so that it is ticked each frame, and as Counter, so
    /// that Service can ask for it.
    /// </summary>
    public override void InstallBindings() => Container.BindInterfacesAndSelfTo<Counter>().AsSingle();
}

public sealed class SceneInstaller : MonoInstaller
{
    public override void InstallBindings() => Container.BindInstance("scene path").WithId("Path");
}

/// <summary>A scene service: injected through Construct, and records what it had when it woke.</summary>
public sealed class Service : Behaviour
{
    public Counter? Counter;
    public string? Path;
    public string? SeenAtAwake;
    /// <summary>
    /// Shared by all instances, so entries from an earlier test remain until someone clears it.
    /// </summary>
    public static readonly List<string> Order = new();

    [Inject]
    public void Construct(Counter counter, [Microsoft.Extensions.DependencyInjection.FromKeyedServices("Path")] string path)
    {
        Counter = counter;
        Path = path;
        Order.Add("Construct");
    }

    /// <summary>
    /// Copies Path at this moment: had injection come after Awake, SeenAtAwake would stay null even
    /// though Path was filled later.
    /// </summary>
    protected internal override void Awake() { SeenAtAwake = Path; Order.Add("Awake"); }
    protected internal override void Start() => Order.Add("Start");
}

public sealed class ContextTests : IDisposable
{
    private readonly TestHost test = new();
    private readonly HeadlessHost host;
    private readonly InjectionSystem injection;

    public ContextTests()
    {
        host = test.Host;
        // Must come before the first load, since the list outlives each fixture.
        Service.Order.Clear();
        injection = InjectionSystem.For(host.Runtime);
        host.Runtime.Resources.RegisterTemplate(InjectionSystem.ProjectContextPath, parent =>
        {
            var go = new GameObject("Project Context");
            go.AddComponent<ProjectContext>();
            go.AddComponent<ProjectInstaller>();
            return go;
        });
        // The service needs a binding from each level: the path from the scene installer and the
        // counter from the project installer.
        host.Runtime.Scenes.Register(0, _ =>
        {
            var context = new GameObject("Scene Context");
            context.AddComponent<SceneContext>();
            context.AddComponent<SceneInstaller>();
            new GameObject("Service").AddComponent<Service>();
        });
    }

    public void Dispose() => test.Dispose();

    [Fact]
    public void Scene_components_are_injected_before_they_wake_with_project_bindings_visible()
    {
        host.Runtime.Scenes.LoadNow(0);
        host.Step();
        var service = EngineObject.FindFirstObjectByType<Service>()!;
        Assert.Equal(new[] { "Construct", "Awake", "Start" }, Service.Order);
        Assert.Equal("scene path", service.SeenAtAwake);
        // The scene component holds the project's own counter, not one made for the scene.
        Assert.Same(injection.ProjectContainer!.Resolve<Counter>(), service.Counter);
    }

    [Fact]
    public void Second_scene_load_reuses_project_services_and_ticks_them_once_a_frame()
    {
        host.Runtime.Scenes.LoadNow(0);
        host.StepFrames(3);
        var first = EngineObject.FindFirstObjectByType<Service>()!;
        var counter = first.Counter!;
        Assert.Equal(3, counter.Ticks);

        SceneManager.LoadScene(0);
        host.Step(); // the swap happens at the end of this frame
        host.StepFrames(2);
        var second = EngineObject.FindFirstObjectByType<Service>()!;

        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        Assert.Same(counter, second.Counter);
        // Three ticks before the request, one in the frame that ends with the swap, and two after
        // it. A counter registered twice by the second load would give more.
        Assert.Equal(6, counter.Ticks);
        // Still one survivor after two loads, so the second load did not add another project
        // context.
        Assert.Single(host.Runtime.Scenes.Survivors);
    }

    [Fact]
    public void Instantiated_template_is_injected_before_it_wakes()
    {
        host.Runtime.Scenes.LoadNow(0);
        host.Runtime.Resources.RegisterTemplate("Thing", parent => new GameObject("Thing").AddComponent<Service>().gameObject);
        // Removes the entries of the service built with the scene, leaving those of the copy made
        // next.
        Service.Order.Clear();
        var made = injection.SceneContainer!.InstantiatePrefabResource("Thing");
        Assert.Equal("scene path", made.GetComponent<Service>()!.SeenAtAwake);
        // No Start entry, because no frame is stepped after the copy is made.
        Assert.Equal(new[] { "Construct", "Awake" }, Service.Order);
    }
}

public interface IMarker { }
public sealed class Marker : Behaviour, IMarker { }
public sealed class MarkerFactory : PlaceholderFactory<IMarker> { }

public sealed class FactoryFromTemplateTests : IDisposable
{
    private readonly TestHost test = new();
    private readonly HeadlessHost host;

    public FactoryFromTemplateTests() => host = test.Host;

    public void Dispose() => test.Dispose();

    [Fact]
    public void Factory_bound_to_a_template_makes_a_new_copy_each_time()
    {
        host.Runtime.Resources.RegisterTemplate("Marker", parent =>
        {
            var root = new GameObject("Marker Root");
            // The marker sits on a child, so the factory has to search below the root of the copy.
            new GameObject("Body", root.transform).AddComponent<Marker>();
            return root;
        });
        var c = new DiContainer();
        c.BindFactory<IMarker, MarkerFactory>().FromComponentInNewPrefabResource("Marker");
        var factory = c.Resolve<MarkerFactory>();
        var a = (Marker)factory.Create();
        var b = (Marker)factory.Create();
        Assert.NotSame(a, b);
        Assert.Equal("Body", a.gameObject.name);
        // Each Create leaves a whole new copy in the active scene, root included.
        Assert.Equal(2, host.Runtime.Scenes.Active.Roots.Count);
    }

    [Fact]
    public void Template_without_the_product_fails_naming_the_path()
    {
        host.Runtime.Resources.RegisterTemplate("Empty", parent => new GameObject("Empty"));
        var c = new DiContainer();
        c.BindFactory<IMarker, MarkerFactory>().FromComponentInNewPrefabResource("Empty");
        var e = Assert.Throws<InjectionException>(() => c.Resolve<MarkerFactory>().Create());
        // The quotes make sure the path itself is named, and not just a word in the message that
        // happens to match.
        Assert.Contains("'Empty'", e.Message);
    }
}
