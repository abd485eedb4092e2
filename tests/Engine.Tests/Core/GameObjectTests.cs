/*
 * Exercises component lookup, tags, layers and activity on game objects in a live runtime. Tree
 * builds one fixed hierarchy with an inactive branch and a disabled component, and the lookup and
 * activity tests query it. Mark attaches a Marker with a short id, so results can be compared as
 * ids in the order they were found. Other is attached to nothing and serves the lookups that must
 * come back empty.
 */
namespace Engine.Tests;

public sealed class GameObjectTests : RuntimeFixture
{
    private sealed class Marker : Behaviour
    {
        public string Id = "";
    }

    private sealed class Other : Component { }

    private static Marker Mark(GameObject go, string id)
    {
        var m = go.AddComponent<Marker>();
        m.Id = id;
        return m;
    }

    /// <summary>root(r) -> a(a1, a2) -> a/x(x); root -> b(b, inactive) -> b/y(y); root -> c(c, disabled).</summary>
    private static GameObject Tree()
    {
        var root = new GameObject("root");
        Mark(root, "r");
        var a = new GameObject("a", root.transform);
        Mark(a, "a1");
        Mark(a, "a2");
        Mark(new GameObject("x", a.transform), "x");
        var b = new GameObject("b", root.transform);
        Mark(b, "b");
        Mark(new GameObject("y", b.transform), "y");
        // Only b is switched off, after y hangs below it. y keeps its own active flag and drops
        // out of searches solely through its parent.
        b.SetActive(false);
        // The object c stays active and only its component is disabled, which tests a different
        // reason for being skipped than b does.
        Mark(new GameObject("c", root.transform), "c").enabled = false;
        return root;
    }

    [Theory]
    [InlineData(false, "r a1 a2 x")]
    [InlineData(true, "r a1 a2 x b y c")]
    public void Components_in_children_go_depth_first_parent_before_children(bool includeInactive, string expected)
    {
        var root = Tree();
        // The flag covers disabled components as well as inactive objects: with false, b, y and c
        // are missing, and with true they appear in creation order among the siblings.
        Assert.Equal(expected, string.Join(" ", root.GetComponentsInChildren<Marker>(includeInactive).Select(m => m.Id)));
        Assert.Equal("r", root.GetComponentInChildren<Marker>(includeInactive)!.Id);
    }

    [Fact]
    public void Component_lookup_on_self_in_children_and_in_parents()
    {
        var root = Tree();
        var x = root.transform.Find("a/x")!.gameObject;
        var y = root.transform.Find("b/y")!.gameObject;

        Assert.Equal(new[] { "a1", "a2" }, x.transform.parent!.gameObject.GetComponents<Marker>().Select(m => m.Id));
        Assert.Null(x.GetComponent<Other>());
        Assert.False(x.TryGetComponent<Other>(out _));
        Assert.True(x.TryGetComponent<Marker>(out var own));
        Assert.Equal("x", own.Id);

        Assert.Equal("x", x.GetComponentInParent<Marker>()!.Id); // self first
        // a holds two markers, and the one added first wins.
        Assert.Equal("a1", x.transform.parent.gameObject.GetComponentInParent<Marker>()!.Id);
        Assert.Equal("r", y.GetComponentInParent<Marker>()!.Id); // the inactive y and b are passed over
        Assert.Equal("y", y.GetComponentInParent<Marker>(includeInactive: true)!.Id);
        Assert.Null(x.GetComponentInParent<Other>());
    }

    [Fact]
    public void The_existing_component_found_in_the_loaded_scenes_is_the_first_active_enabled_one()
    {
        // The candidates that must lose are created before the expected one, so a search that
        // ignored activity or the enabled flag would return "hidden" or "off" instead.
        var hidden = new GameObject("hidden");
        Mark(hidden, "hidden");
        hidden.SetActive(false);
        Mark(new GameObject("off"), "off").enabled = false;
        Mark(new GameObject("first"), "first");
        var survivor = new GameObject("survivor");
        Mark(survivor, "survivor");
        EngineObject.DontDestroyOnLoad(survivor);

        Assert.Equal("first", EngineObject.FindFirstObjectByType<Marker>()!.Id);
        Assert.Null(EngineObject.FindFirstObjectByType<Other>());
    }

    [Fact]
    public void Tags_and_layers()
    {
        var go = new GameObject("g");
        Assert.Equal("Untagged", go.tag);
        go.tag = "Obstacle";
        Assert.True(go.CompareTag("Obstacle"));
        // The component is asked here, and it answers with the tag of the object it sits on.
        Assert.True(Mark(go, "m").CompareTag("Obstacle"));
        Assert.False(go.CompareTag("obstacle"));

        Assert.Equal(0, go.layer);
        // 31 is the highest layer accepted; the values just outside the range, 32 and -1, throw.
        go.layer = 31;
        Assert.Equal(31, go.layer);
        Assert.Throws<ArgumentOutOfRangeException>(() => go.layer = 32);
        Assert.Throws<ArgumentOutOfRangeException>(() => go.layer = -1);
    }

    [Fact]
    public void Activity_in_hierarchy_needs_every_ancestor_active()
    {
        var root = Tree();
        var x = root.transform.Find("a/x")!.gameObject;
        root.SetActive(false);
        // Switching the root off leaves the flag of x alone, so switching the root on again is
        // enough to bring x back.
        Assert.True(x.activeSelf);
        Assert.False(x.activeInHierarchy);
        Assert.False(x.GetComponent<Marker>()!.isActiveAndEnabled);
        root.SetActive(true);
        Assert.True(x.GetComponent<Marker>()!.isActiveAndEnabled);
    }
}
