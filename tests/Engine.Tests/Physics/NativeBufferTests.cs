using System.Numerics;

namespace Engine.Tests;

/// <summary>
/// Jitter keeps bodies and contacts in unmanaged buffers, out of sight of the managed heap: what a scene put
/// there must leave with it, or every reload grows the process.
/// </summary>
public sealed class NativeBufferTests : PhysicsFixture
{
    private const int Boxes = 12;

    public NativeBufferTests()
    {
        // A floor, a pile of boxes resting on it and on each other, and a joined pair: bodies, contacts, a joint.
        Host.Runtime.Scenes.Register(0, _ =>
        {
            StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            for (var i = 0; i < Boxes; i++) DynamicBox($"Box {i}", new Vector3(i % 3 * 1.1f, 0.5f + i / 3, 0));
            var a = DynamicBox("Joined A", new Vector3(5, 0.5f, 0));
            var b = DynamicBox("Joined B", new Vector3(6, 0.5f, 0));
            a.gameObject.AddComponent<FixedJoint>().connectedBody = b;
        });
    }

    private PhysicsWorld World => System.World;

    [Fact]
    public void Reloading_a_scene_leaves_only_the_new_scenes_bodies_and_contacts_in_the_native_buffers()
    {
        // A body that outlives the loads, held away from the scene so every load plays out the same.
        var survivor = DynamicBox("Survivor", new Vector3(-50, 0.5f, 0));
        survivor.isKinematic = true;
        EngineObject.DontDestroyOnLoad(survivor.gameObject);
        Host.Runtime.Scenes.LoadNow(0);
        Advance(1f);
        var bodies = World.NativeBodyCount;
        var contacts = World.NativeContactCount;
        var bytes = World.NativeBytes;
        Assert.True(bodies >= Boxes + 4, $"{bodies} bodies in Jitter's buffer");
        Assert.True(contacts >= Boxes, $"{contacts} contacts in Jitter's buffer");

        for (var load = 0; load < 5; load++)
        {
            SceneManager.LoadScene(0);
            Advance(1f);
            Assert.Equal(bodies, World.NativeBodyCount);
            Assert.Equal(contacts, World.NativeContactCount);
            Assert.Equal(bytes, World.NativeBytes);
        }
        Assert.True(survivor.IsAlive());
    }

    [Fact]
    public void An_emptied_scene_leaves_no_contacts_behind_and_the_runtimes_end_frees_the_buffers()
    {
        Host.Runtime.Scenes.LoadNow(0);
        Advance(1f);
        var world = World;
        foreach (var root in SceneManager.GetActiveScene().GetRootGameObjects()) EngineObject.Destroy(root);
        Advance(0.1f);
        Assert.Equal(0, System.BodyCount);
        Assert.Equal(0, world.NativeContactCount);

        EndRuntime();
        Assert.True(world.NativeReleased);
        Assert.Equal(0, world.NativeBytes);
    }
}
