/*
 * Exercises scene loading on a headless runtime. Scene 0 is registered as a builder that numbers
 * its builds, while a probe component and an injecting system write to one shared journal, so the
 * order of events can be compared as text. Tests load the scene with LoadNow, then request another
 * load through SceneManager and step frames to see when the swap takes effect. The helper
 * behaviours make their requests from inside engine callbacks, while a frame or a teardown is
 * running.
 */
namespace Engine.Tests;

public sealed class SceneTests : RuntimeFixture
{
    private static List<string> J => Probe.Journal;
    /// <summary>
    /// Goes into the root's name, so the name tells which load made it: "level 1" for the first
    /// build, "level 2" for the second.
    /// </summary>
    private int builds;

    public SceneTests()
    {
        Runtime.Scenes.Register(0, scene =>
        {
            builds++;
            // With update entries off, stepping extra frames adds nothing to the journal and
            // whole-journal comparisons stay exact.
            new GameObject($"level {builds}").AddComponent<Probe>().RecordUpdates = false;
        });
        Runtime.AddSystem(new Injector());
    }

    private static string[] RootNames() => SceneManager.GetActiveScene().GetRootGameObjects().Select(g => g.name).ToArray();

    [Fact]
    public void Scene_0_is_built_by_code_and_its_components_are_handed_out_before_any_wakes()
    {
        Runtime.Scenes.LoadNow(0);

        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(new[] { "level 1" }, RootNames());
        Assert.Equal(new[] { "injected 1 component(s), none awake", "level 1.Awake", "level 1.OnEnable" }, J);
        Assert.Throws<ArgumentOutOfRangeException>(() => SceneManager.LoadScene(3));
    }

    [Fact]
    public void A_load_replaces_the_scene_at_the_end_of_the_frame_and_keeps_the_survivors()
    {
        Runtime.Scenes.LoadNow(0);
        var old = SceneManager.GetActiveScene().GetRootGameObjects()[0];
        var survivor = new GameObject("survivor");
        var survivorChild = new GameObject("kept child", survivor.transform);
        EngineObject.DontDestroyOnLoad(survivorChild); // marks its root
        var loader = new GameObject("loader").AddComponent<LoadsInUpdate>();
        Host.Step(); // loader starts
        // Drops the entries of the first load, so the journal below holds the swap alone.
        J.Clear();

        loader.Go = true;
        Host.Step();

        Assert.True(loader.OldWasAliveInLateUpdate);
        Assert.False(old.IsAlive());
        Assert.False(loader.IsAlive());
        Assert.True(survivor.IsAlive());
        Assert.True(survivorChild.IsAlive());
        Assert.Equal(new[] { "level 2" }, RootNames());
        Assert.Contains(survivor, Runtime.Scenes.Survivors);
        // Teardown of the old scene comes entirely before the new one is built. The survivors and
        // the loader carry no probe and so leave no entry.
        Assert.Equal(new[] { "level 1.OnDisable", "level 1.OnDestroy", "injected 1 component(s), none awake", "level 2.Awake", "level 2.OnEnable" }, J);

        J.Clear();
        Host.Step();
        // Start is not part of the load; it waits for the next frame.
        Assert.Equal(new[] { "level 2.Start" }, J);
    }

    [Fact]
    public void A_background_load_holds_at_0_9_until_activation_is_allowed()
    {
        Runtime.Scenes.LoadNow(0);
        var operation = SceneManager.LoadSceneAsync(0);
        operation.allowSceneActivation = false;
        var completions = 0;
        operation.completed += _ => completions++;

        // Several frames pass so that a load that ignored the flag would have swapped by now.
        Host.StepFrames(5);
        Assert.Equal(0.9f, operation.progress);
        Assert.False(operation.isDone);
        Assert.Equal(new[] { "level 1" }, RootNames());

        operation.allowSceneActivation = true;
        Host.Step();
        Assert.True(operation.isDone);
        Assert.Equal(1f, operation.progress);
        Assert.Equal(1, completions);
        Assert.Equal(new[] { "level 2" }, RootNames());
        Host.StepFrames(3);
        // One build from LoadNow and one from the operation: the finished operation does not build
        // again in later frames.
        Assert.Equal(2, builds);
    }

    [Fact]
    public void What_the_old_scene_makes_or_destroys_while_it_is_torn_down_goes_with_it()
    {
        Runtime.Scenes.LoadNow(0);
        var survivor = new GameObject("survivor");
        EngineObject.DontDestroyOnLoad(survivor);
        var leaving = new GameObject("leaving").AddComponent<BusyOnDestroy>();
        leaving.Survivor = survivor;

        SceneManager.LoadScene(0);
        // The swap runs BusyOnDestroy.OnDestroy, which creates one object and destroys a survivor
        // in the middle of the teardown.
        Host.Step();

        Assert.NotNull(leaving.Spawned);
        Assert.False(leaving.Spawned.IsAlive()); // not left running outside every scene
        Assert.False(survivor.IsAlive());       // its destroy was asked for, so it happens
        Assert.Equal(new[] { "level 2" }, RootNames());
    }

    private sealed class BusyOnDestroy : Behaviour
    {
        public GameObject? Survivor;
        public GameObject? Spawned;

        protected internal override void OnDestroy()
        {
            Spawned = new GameObject("spawned on destroy");
            Destroy(Survivor);
        }
    }

    private sealed class Injector : EngineSystem
    {
        public override void SceneBuilt(Scene scene, IReadOnlyList<Component> components) =>
            J.Add($"injected {components.Count} component(s), {(components.Any(c => c.Awoken) ? "some" : "none")} awake");
    }

    private sealed class LoadsInUpdate : Behaviour
    {
        public bool Go;
        public bool OldWasAliveInLateUpdate;
        private GameObject? old;

        protected internal override void Update()
        {
            if (!Go) return;
            // Index 0 is the "level 1" root, because the builder made it before the test added its
            // own objects.
            old = SceneManager.GetActiveScene().GetRootGameObjects()[0];
            SceneManager.LoadScene(0);
        }

        protected internal override void LateUpdate()
        {
            // Runs after Update has requested the load in the same frame. Walking to the root also
            // shows that the old object's transform still works, not just that it counts as alive.
            if (Go) OldWasAliveInLateUpdate = old.IsAlive() && old!.transform.root.gameObject == old;
        }
    }
}
