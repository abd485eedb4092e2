/*
 * Pins down when the component callbacks run and in what order: on adding, enabling, activating,
 * instantiating, destroying and failing. Probe components write lines such as "a.Awake" to one
 * shared journal, and the tests compare that journal with the expected sequence. Host.Step runs a
 * frame, which is when Start, the updates and the deferred destruction take place. The private
 * classes at the end are small components that observe or provoke one particular moment.
 */
namespace Engine.Tests;

public sealed class LifecycleTests : RuntimeFixture
{
    /// <summary>
    /// The journal is shared by all probes, so lines from several objects appear in the order they
    /// really ran. Tests clear it to leave out the setup.
    /// </summary>
    private static List<string> J => Probe.Journal;

    [Fact]
    public void Awake_and_OnEnable_run_inside_AddComponent_and_Start_runs_before_the_first_Update()
    {
        new GameObject("a").AddComponent<Probe>();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, J);

        J.Clear();
        Host.Step();
        Assert.Equal(new[] { "a.Start", "a.Update", "a.LateUpdate" }, J);

        J.Clear();
        Host.Step();
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "a.LateUpdate" }, J); // second frame passes 0.02 s
    }

    [Fact]
    public void Disable_enable_deactivate_and_destroy_follow_the_documented_order()
    {
        var go = new GameObject("a");
        var probe = go.AddComponent<Probe>();
        // Keeps the update lines out of the journal, so the list below holds only the lifecycle
        // callbacks.
        probe.RecordUpdates = false;
        Host.Step();

        probe.enabled = false;
        probe.enabled = true;
        go.SetActive(false);
        go.SetActive(true);
        // Only marks the object. OnDisable and OnDestroy follow during the next Step, and until
        // then lookups still find the component.
        EngineObject.Destroy(go);
        Assert.True(go.IsAlive()); // deferred to the end of the frame
        Assert.Same(probe, go.GetComponent<Probe>());
        Host.Step();

        Assert.Equal(new[]
        {
            "a.Awake", "a.OnEnable", "a.Start",
            "a.OnDisable", "a.OnEnable", // Start does not run again
            "a.OnDisable", "a.OnEnable",
            "a.OnDisable", "a.OnDestroy",
        }, J);
        // The references themselves are not null after destruction; IsAlive is what tells the two
        // states apart.
        Assert.False(go.IsAlive());
        Assert.False(probe.IsAlive());
    }

    [Fact]
    public void A_disabled_or_inactive_behaviour_gets_no_updates()
    {
        var off = new GameObject("off").AddComponent<Probe>();
        off.enabled = false;
        new GameObject("hidden").AddComponent<Probe>().gameObject.SetActive(false);
        // Drops the Awake and OnEnable lines of the setup. Neither probe has had its Start yet, so
        // the empty journal also shows that Start is held back.
        J.Clear();

        Host.StepFrames(3);

        Assert.Empty(J);
        Assert.False(off.isActiveAndEnabled);
    }

    [Fact]
    public void Awake_waits_until_the_object_is_active_in_hierarchy_and_runs_even_for_a_disabled_component()
    {
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child", parent.transform);
        var probe = child.AddComponent<Probe>();
        // Disabled before it ever woke, so activation has to call Awake but leave out OnEnable
        // until the component is enabled.
        probe.enabled = false;
        Assert.Empty(J);
        Assert.True(child.activeSelf);
        Assert.False(child.activeInHierarchy);

        parent.SetActive(true);
        Assert.Equal(new[] { "child.Awake" }, J);

        probe.enabled = true;
        Assert.Equal(new[] { "child.Awake", "child.OnEnable" }, J);
    }

    [Fact]
    public void Instantiate_wakes_the_whole_tree_after_it_is_built_and_before_it_returns()
    {
        var template = new Template("pair", parent =>
        {
            var root = new GameObject("root");
            root.transform.SetParent(parent, false);
            // Added before the child exists. If Awake ran inside AddComponent, as it does outside
            // a template, the root would report False, so the expected True shows that waking
            // waits for the factory to finish.
            root.AddComponent<SeesTheTree>();
            new GameObject("child", root.transform).AddComponent<SeesTheTree>();
            return root;
        });

        var first = EngineObject.Instantiate(template);

        // Waking goes object by object, parent first: the root gets both Awake and OnEnable before
        // the child gets its Awake.
        Assert.Equal(new[]
        {
            "root.Awake sees child: True", "root.OnEnable",
            "child.Awake sees child: True", "child.OnEnable",
        }, J);
        var second = EngineObject.Instantiate(template);
        Assert.NotSame(first, second);
        Assert.NotSame(first.transform.Find("child"), second.transform.Find("child"));
    }

    [Fact]
    public void Instantiate_inside_Awake_wakes_only_the_new_copy_and_the_outer_tree_carries_on_in_order()
    {
        var inner = new Template("inner", parent => new GameObject("inner").AddComponent<Probe>().gameObject);
        var outer = new Template("outer", parent =>
        {
            var root = new GameObject("outer");
            // Inner is assigned after AddComponent returns. This works only because Awake is held
            // back while the template is being built; otherwise Spawner would instantiate null.
            root.AddComponent<Spawner>().Inner = inner;
            new GameObject("b", root.transform).AddComponent<Probe>();
            return root;
        });

        EngineObject.Instantiate(outer);

        // b is still waiting when the inner copy is made. The nested call must wake the inner
        // object before it returns and leave b for the outer call.
        Assert.Equal(new[]
        {
            "outer.Awake begins", "inner.Awake", "inner.OnEnable", "outer.Awake ends", "outer.OnEnable",
            "b.Awake", "b.OnEnable",
        }, J);
    }

    [Fact]
    public void Instantiate_at_a_pose_places_the_copy_before_its_components_wake()
    {
        var template = new Template("p", parent => new GameObject("p").AddComponent<RemembersStart>().gameObject);

        var go = EngineObject.Instantiate(template, new Vector3(1, 2, 3), Rotations.Euler(0, 90, 0));

        // The value was stored during Awake, so it would differ if the pose were applied only
        // after waking.
        Assert.Equal(new Vector3(1, 2, 3), go.GetComponent<RemembersStart>()!.PositionAtAwake);
        Assert.Equal(new Vector3(1, 2, 3), go.transform.position);
    }

    [Fact]
    public void Destroy_is_deferred_and_takes_the_subtree_with_it()
    {
        var root = new GameObject("root");
        var child = new GameObject("child", root.transform);
        child.AddComponent<Probe>().RecordUpdates = false;
        // Discards Awake and OnEnable, so the journal starts with what happens after the call to
        // Destroy.
        J.Clear();

        EngineObject.Destroy(root);
        Assert.True(child.IsAlive());
        Assert.Same(child.transform, root.transform.Find("child"));
        Host.Step();

        Assert.False(root.IsAlive());
        Assert.False(child.IsAlive());
        // Start still runs, because the object lives until the end of the frame in which it is
        // destroyed.
        Assert.Equal(new[] { "child.Start", "child.OnDisable", "child.OnDestroy" }, J);
        Assert.DoesNotContain(root, SceneManager.GetActiveScene().GetRootGameObjects());
    }

    [Fact]
    public void Destroying_one_component_leaves_the_object_and_its_other_components()
    {
        var go = new GameObject("a");
        var probe = go.AddComponent<Probe>();
        var other = go.AddComponent<RemembersStart>();

        // Passing the component rather than its object limits the destruction to that component.
        EngineObject.Destroy(probe);
        Host.Step();

        Assert.True(go.IsAlive());
        Assert.False(probe.IsAlive());
        Assert.Null(go.GetComponent<Probe>());
        Assert.Same(other, go.GetComponent<RemembersStart>());
    }

    [Fact]
    public void An_error_in_a_callback_is_logged_with_the_object_and_the_frame_goes_on()
    {
        // Created ahead of the good one, so its exception comes up in the same frames that must
        // still update the other object.
        new GameObject("bad").AddComponent<Throws>();
        new GameObject("good").AddComponent<Probe>();
        J.Clear();

        Host.StepFrames(2);

        Assert.Equal(2, J.Count(e => e == "good.Update"));
        // One error for each of the two frames: a component whose update threw is neither disabled
        // nor muted.
        Assert.Equal(2, Errors.Count(e => e.Contains("'bad'") && e.Contains("update failed")));
    }

    private sealed class SeesTheTree : Probe
    {
        /// <summary>
        /// Searches from the top of the hierarchy, so the root and the child ask the same question.
        /// </summary>
        protected internal override void Awake() => Note($"Awake sees child: {transform.root.Find("child") is not null}");
    }

    private sealed class Spawner : Probe
    {
        public Template? Inner;

        protected internal override void Awake()
        {
            // The two notes bracket the nested call, which makes it visible that the inner copy
            // wakes inside it.
            Note("Awake begins");
            EngineObject.Instantiate(Inner!);
            Note("Awake ends");
        }
    }

    private sealed class RemembersStart : Component
    {
        public Vector3 PositionAtAwake;
        protected internal override void Awake() => PositionAtAwake = transform.position;
    }

    private sealed class Throws : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("update failed");
    }
}
