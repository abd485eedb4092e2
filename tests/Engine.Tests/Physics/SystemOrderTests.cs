/*
 * Covers a physics system first needed in mid-frame: SpawningSystem makes a body from its
 * AfterUpdate while the runtime is going through its systems, and the test expects the new system
 * to join and then make that body fall.
 */
namespace Engine.Tests;

public sealed class SystemOrderTests : PhysicsFixture
{
    /// <summary>A system whose tick builds the first physics object of the run, as a container tick may.</summary>
    private sealed class SpawningSystem : EngineSystem
    {
        public Rigidbody? Spawned;

        public override void AfterUpdate()
        {
            // Spawns once, however many frames run.
            if (Spawned is not null) return;
            var go = new GameObject("Spawned");
            go.transform.position = new Vector3(0, 10, 0);
            go.AddComponent<SphereCollider>();
            Spawned = go.AddComponent<Rigidbody>();
        }
    }

    [Fact]
    public void Physics_system_can_join_while_the_frame_runs_the_systems()
    {
        var spawner = Host.Runtime.AddSystem(new SpawningSystem());
        Host.Step();
        Assert.NotNull(Host.Runtime.GetSystem<PhysicsSystem>());
        Advance(0.5f);
        Assert.True(spawner.Spawned!.transform.position.Y < 9f);
    }
}
