/*
 * Checks how transforms convert between local and world terms, through parent changes, Euler
 * angles and child lookup. The pose tests start from Pair, whose parent is moved, turned and
 * scaled at once, so leaving out any one of the three gives a wrong number. Comparisons are
 * approximate where values are computed through the hierarchy and exact where a value must be
 * carried over untouched.
 */
namespace Engine.Tests;

public sealed class TransformTests : RuntimeFixture
{
    private static (Transform Parent, Transform Child) Pair()
    {
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.rotation = Rotations.Euler(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("child", parent).transform;
        return (parent, child);
    }

    [Fact]
    public void World_pose_follows_the_parent_and_world_setters_solve_for_the_local_pose()
    {
        var (parent, child) = Pair();
        child.localPosition = new Vector3(0, 0, 1);
        child.localRotation = Rotations.Euler(0, 0, 30);

        Approx.Equal(new Vector3(12, 0, 0), child.position); // 1 forward, doubled, turned to +x
        Approx.SameRotation(Rotations.Euler(0, 90, 30), child.rotation);
        Approx.Equal(new Vector3(1, 0, 0), child.forward);
        Approx.Equal(new Vector3(2, 2, 2), child.lossyScale);

        child.position = new Vector3(10, 0, 4);
        // The world offset from the parent is (0, 0, 4). The parent's quarter turn maps its local
        // -x to world +z, giving (-4, 0, 0), and its scale of 2 halves that.
        Approx.Equal(new Vector3(-2, 0, 0), child.localPosition);
        child.rotation = Quaternion.Identity;
        // The local rotation has to cancel the parent's 90 degrees to leave no world rotation.
        Approx.SameRotation(Rotations.Euler(0, -90, 0), child.localRotation);

        var version = child.Version;
        parent.position = new Vector3(0, 5, 0);
        // Only the parent was moved, so the child's version must also change when an ancestor
        // does.
        Assert.NotEqual(version, child.Version);
        // The local pose is kept, so the child stays 4 along z from the parent's new place.
        Approx.Equal(new Vector3(0, 5, 4), child.position);
        Approx.Equal(new Vector3(0, 5, 4), parent.TransformPoint(child.localPosition));
        Approx.Equal(child.localPosition, parent.InverseTransformPoint(child.position));
    }

    [Fact]
    public void Euler_angles_read_back_in_0_to_360_in_world_and_local_terms()
    {
        var (parent, child) = Pair();
        parent.eulerAngles = new Vector3(0, 45, 0);

        child.eulerAngles = new Vector3(-30, 90, 0);

        Approx.Equal(new Vector3(330, 90, 0), child.eulerAngles, 1e-3f);
        // The parent supplies 45 of the 90 degrees of yaw, leaving 45 locally. The pitch of -30
        // reads back as 330 in both.
        Approx.Equal(new Vector3(330, 45, 0), child.localEulerAngles, 1e-3f);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_asked_not_to()
    {
        var (parent, child) = Pair();
        child.localPosition = new Vector3(1, 2, 3);
        child.localRotation = Rotations.Euler(10, 20, 30);
        var other = new GameObject("other").transform;
        other.position = new Vector3(-3, 1, 7);
        other.rotation = Rotations.Euler(0, 0, 45);
        other.localScale = new Vector3(4, 4, 4);
        // Taken before any reparenting, as the reference for both moves below.
        var (position, rotation, scale) = (child.position, child.rotation, child.lossyScale);

        child.SetParent(other);
        Assert.Same(other, child.parent);
        Approx.Equal(position, child.position);
        Approx.SameRotation(rotation, child.rotation);
        Approx.Equal(scale, child.lossyScale);

        child.SetParent(null); // detach
        Assert.Null(child.parent);
        Assert.Contains(child.gameObject, SceneManager.GetActiveScene().GetRootGameObjects());
        Approx.Equal(position, child.position);
        Approx.SameRotation(rotation, child.rotation);
        // Without a parent the local scale must itself hold the world scale of 2; under the other
        // parent it had to be 0.5.
        Approx.Equal(scale, child.localScale);

        var local = child.localPosition;
        child.SetParent(parent, worldPositionStays: false);
        // Compared exactly, because the local position is to be kept as it is and not solved
        // again.
        Assert.Equal(local, child.localPosition);
        Assert.Equal(0, parent.GetChild(0).GetSiblingIndex());
        // The child already sits under this parent, so the call would close a loop.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    [Fact]
    public void Find_walks_direct_children_and_paths_and_sees_inactive_children()
    {
        var root = new GameObject("root").transform;
        var a = new GameObject("A", root).transform;
        var b = new GameObject("B", a).transform;
        // Switched off before the lookups, so finding "A/B" shows that inactive objects are not
        // skipped.
        b.gameObject.SetActive(false);

        Assert.Same(a, root.Find("A"));
        Assert.Same(b, root.Find("A/B"));
        Assert.Null(root.Find("B")); // grandchildren need a path
        Assert.Null(root.Find("A/C"));
        Assert.Equal(1, root.childCount);
        Assert.True(b.IsChildOf(root));
    }
}
