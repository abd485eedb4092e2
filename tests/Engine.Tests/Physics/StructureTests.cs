/*
 * Checks how the object hierarchy maps onto the physics world: which body a collider belongs to,
 * and what happens when objects are moved, reparented, resized, disabled, deactivated or
 * destroyed. The tests change GameObjects and components, then look at the result through
 * raycasts, body and collider counts, or a ContactLog. Some query straight after a change, with no
 * step between, so pending changes must reach the world before a query answers. The last test
 * covers when the physics system appears and where its step falls in the frame.
 */
namespace Engine.Tests;

public sealed class StructureTests : PhysicsFixture
{
    [Fact]
    public void Bodies_made_inside_a_template_and_moved_with_it_take_their_shapes_where_they_stand()
    {
        // A template builds at the origin and is placed afterwards: its bodies must not enter the broad
        // phase piled at the origin (a thousand of them would pair up with each other).
        var pieces = new List<Rigidbody>();
        var statics = new List<GameObject>();
        for (var i = 0; i < 3; i++)
        {
            var root = new GameObject($"Obstacle {i}");
            var piece = new GameObject("Piece", root.transform);
            piece.AddComponent<BoxCollider>().isTrigger = true;
            var rb = piece.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            pieces.Add(rb);
            var wall = new GameObject("Wall", root.transform);
            wall.AddComponent<BoxCollider>();
            statics.Add(wall);
            root.transform.position = new Vector3(100f * (i + 1), 20f, 0f);
        }

        // Applies the pending changes without running a step, so the poses below come from
        // placement alone and not from motion.
        System.World.Flush();

        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(new Vector3(100f * (i + 1), 20f, 0f), JitterMath.N(pieces[i].Record!.Body.Position));
            // Piece and wall stand at the same spot with equal boxes, so the ray also checks that
            // the solid wall is reported and not the trigger piece.
            Assert.True(Physics.Raycast(new Vector3(100f * (i + 1), 20f, -5f), Vector3.UnitZ, out var hit));
            Assert.Same(statics[i], hit.collider.gameObject);
        }
    }

    [Fact]
    public void Child_colliders_make_one_compound_body_down_to_the_next_body()
    {
        var root = new GameObject("Root");
        root.transform.position = new Vector3(0, 5, 0);
        var rb = root.AddComponent<Rigidbody>();
        var left = new GameObject("Left", root.transform);
        left.transform.localPosition = new Vector3(-1, 0, 0);
        left.AddComponent<BoxCollider>();
        var inner = new GameObject("Inner", root.transform);
        inner.transform.localPosition = new Vector3(3, 0, 0);
        inner.AddComponent<BoxCollider>();
        var innerRb = inner.AddComponent<Rigidbody>();
        innerRb.isKinematic = true;

        // A collider belongs to the nearest Rigidbody at or above it: Left has none of its own and
        // joins the root, while Inner stops at its own body and stays out of the root's compound.
        Assert.Same(rb, left.GetComponent<BoxCollider>()!.attachedRigidbody);
        Assert.Same(innerRb, inner.GetComponent<BoxCollider>()!.attachedRigidbody);
        Assert.True(Physics.Raycast(new Vector3(-1, 5, -5), Vector3.UnitZ, out var hit));
        Assert.Same(left.GetComponent<BoxCollider>(), hit.collider);
        Assert.Same(rb, hit.rigidbody);

        Advance(0.5f);
        // The dynamic root falls with its child collider; the kinematic child body stays with its transform, under the root.
        Assert.True(root.transform.position.Y < 4.5f);
        Assert.Equal(root.transform.position.Y, left.transform.position.Y, 4);
    }

    /// <summary>
    /// The part stands 2 from the blast centre with a radius of 5, so it gets 10 * (1 - 2 / 5) = 6
    /// along x and travels about 3 in half a second, from x = 2 to about 5. The root stays
    /// kinematic and must not move at all.
    /// </summary>
    [Fact]
    public void Detached_part_becomes_its_own_body_and_falls_away()
    {
        var root = new GameObject("Item");
        root.transform.position = new Vector3(0, 10, 0);
        var rootRb = root.AddComponent<Rigidbody>();
        rootRb.isKinematic = true;
        var part = new GameObject("Part", root.transform);
        part.transform.localPosition = new Vector3(2, 0, 0);
        part.AddComponent<BoxCollider>();
        var partRb = part.AddComponent<Rigidbody>();
        partRb.isKinematic = true;
        Advance(0.2f);

        // Detached before it is freed, so the part is no longer under the root by the time it
        // becomes dynamic.
        part.transform.SetParent(null);
        partRb.isKinematic = false;
        partRb.AddExplosionForce(10f, root.transform.position, 5f, 0f, ForceMode.VelocityChange);
        Advance(0.5f);

        Assert.Equal(new Vector3(0, 10, 0), root.transform.position);
        Assert.True(part.transform.position.X > 3f, $"part at {part.transform.position}");
        Assert.True(part.transform.position.Y < 10f);
    }

    /// <summary>
    /// Speed 5 for 0.4 s carries body and plate to z = 2. The plate's near face is then at 1.5,
    /// which is 6.5 from the ray's start at -5, so the hit proves that the shape moved and not just
    /// the transform.
    /// </summary>
    [Fact]
    public void Collider_reparented_under_a_body_joins_it_and_moves_with_it()
    {
        var body = DynamicBox("Body", new Vector3(0, 10, 0));
        body.useGravity = false;
        var plate = StaticBox("Plate", new Vector3(3, 10, 0), Vector3.One);
        Host.Step();
        Assert.Null(plate.GetComponent<BoxCollider>()!.attachedRigidbody);

        plate.transform.SetParent(body.transform);
        body.velocity = new Vector3(0, 0, 5);
        Advance(0.4f);

        Assert.Same(body, plate.GetComponent<BoxCollider>()!.attachedRigidbody);
        Assert.Equal(2f, plate.transform.position.Z, 2);
        Assert.True(Physics.Raycast(new Vector3(3, 10, -5), Vector3.UnitZ, out var hit));
        Assert.Same(plate.GetComponent<BoxCollider>(), hit.collider);
        Assert.Equal(6.5f, hit.distance, 2);
    }

    /// <summary>
    /// Scaling z to 6 puts the near face at 10 - 3 = 7. The collider's centre is in local units, so
    /// an offset of 0.5 is scaled to 3 and the face moves to 10.
    /// </summary>
    [Fact]
    public void Scaling_or_resizing_a_collider_reshapes_it()
    {
        var wall = StaticBox("Wall", new Vector3(0, 0, 10), Vector3.One);
        Host.Step();
        wall.transform.localScale = new Vector3(1, 1, 6);
        Host.Step();
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(7f, hit.distance, 3);

        wall.GetComponent<BoxCollider>()!.center = new Vector3(0, 0, 0.5f);
        // No step runs between the new centre and this ray, so the query itself has to see the
        // change.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(10f, hit.distance, 3);
    }

    [Fact]
    public void Floor_turned_trigger_lets_the_box_on_it_fall()
    {
        var floor = StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var box = DynamicBox("Box", new Vector3(0, 0.5f, 0));
        var log = box.gameObject.AddComponent<ContactLog>();
        Advance(1f);
        Assert.InRange(box.transform.position.Y, 0.45f, 0.55f);

        // The box is already at rest here, so it has to lose its support without being touched.
        // The same pair then counts as a new trigger overlap, while the collision log stays at
        // one.
        floor.GetComponent<BoxCollider>()!.isTrigger = true;
        Advance(0.5f);

        Assert.True(box.transform.position.Y < 0f);
        Assert.Single(log.Collisions);
        Assert.Same(floor.GetComponent<BoxCollider>(), Assert.Single(log.Triggers));
    }

    [Fact]
    public void Resting_contact_is_not_reported_again_after_reparenting_or_losing_another_collider()
    {
        StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var holder = new GameObject("Holder");
        var body = new GameObject("Body", holder.transform);
        body.transform.position = new Vector3(0, 0.5f, 0);
        body.AddComponent<BoxCollider>();
        var top = new GameObject("Top", body.transform);
        top.transform.localPosition = new Vector3(0, 1, 0);
        top.AddComponent<SphereCollider>();
        var rb = body.AddComponent<Rigidbody>();
        var log = body.AddComponent<ContactLog>();
        Advance(1f);
        Assert.Single(log.Collisions);
        // Woken so that the contact is handled by running steps while the hierarchy and the
        // compound shape change; a rebuilt body must not make the old floor contact look new.
        rb.WakeUp();

        body.transform.SetParent(null);
        Advance(0.3f);
        EngineObject.Destroy(top);
        Advance(0.3f);

        Assert.Single(log.Collisions);
        Assert.InRange(body.transform.position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Moving_a_static_collider_moves_its_shape()
    {
        var wall = StaticBox("Wall", new Vector3(0, 0, 5), Vector3.One);
        Host.Step();
        wall.transform.position = new Vector3(0, 0, 8);
        Host.Step();
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        // The near face of the moved wall is at 8 - 0.5 = 7.5; a shape left behind would give 4.5.
        Assert.Equal(7.5f, hit.distance, 3);
    }

    [Fact]
    public void Deactivating_removes_bodies_and_colliders_and_activating_brings_them_back()
    {
        StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var box = DynamicBox("Box", new Vector3(0, 0.5f, 0));
        var log = box.gameObject.AddComponent<ContactLog>();
        Advance(0.5f);
        Assert.Single(log.Collisions);
        // The floor counts too although it has no Rigidbody, so the total is two here and one
        // while the box is inactive.
        Assert.Equal(2, System.BodyCount);

        box.gameObject.SetActive(false);
        // The ray runs at y = 0.5, above the floor's top at 0, so the box is the one thing it
        // could hit.
        Assert.False(Physics.Raycast(new Vector3(0, 0.5f, -5), Vector3.UnitZ, 10f));
        Assert.Equal(1, System.BodyCount);
        Advance(0.2f);

        box.gameObject.SetActive(true);
        Advance(0.5f);
        Assert.True(Physics.Raycast(new Vector3(0, 0.5f, -5), Vector3.UnitZ, 10f));
        // Coming back makes a new contact with the floor, so a second enter is expected.
        Assert.Equal(2, log.Collisions.Count);
    }

    [Fact]
    public void Destroyed_objects_leave_the_world_at_the_end_of_the_frame()
    {
        var wall = StaticBox("Wall", new Vector3(0, 0, 5), Vector3.One);
        var rb = DynamicBox("Box", new Vector3(0, 0, 10));
        Host.Step();
        EngineObject.Destroy(wall);
        EngineObject.Destroy(rb.gameObject);
        // Destroy is deferred: until the frame has run, both objects are still in the world and
        // the ray still hits.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f));
        Host.Step();
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f));
        Assert.Equal(0, System.BodyCount);
        Assert.Equal(0, System.ColliderCount);
    }

    [Fact]
    public void Disabled_collider_is_left_out_and_detect_collisions_off_hides_the_body()
    {
        var wall = StaticBox("Wall", new Vector3(0, 0, 5), Vector3.One);
        wall.GetComponent<BoxCollider>()!.enabled = false;
        // Switching the collider takes effect for the next query without a step, in both
        // directions.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f));
        wall.GetComponent<BoxCollider>()!.enabled = true;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f));

        // The box stands in front of the wall, so the ray reaches the wall only if the box is left
        // out of queries.
        var rb = DynamicBox("Box", new Vector3(0, 0, 2));
        rb.isKinematic = true;
        rb.detectCollisions = false;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20f));
        Assert.Equal("Wall", hit.collider.name);
    }

    [Fact]
    public void Physics_system_joins_the_runtime_on_first_use_and_steps_after_fixed_updates()
    {
        Assert.Null(Host.Runtime.GetSystem<PhysicsSystem>());
        var rb = DynamicBox("Box", new Vector3(0, 10, 0));
        Assert.NotNull(Host.Runtime.GetSystem<PhysicsSystem>());
        var probe = rb.gameObject.AddComponent<StepProbe>();
        Host.Step(); // the probe starts
        // Taken between two frames, this is the pose the next FixedUpdate should see. If physics
        // stepped first, the probe would record a lower y.
        var before = rb.transform.position.Y;
        Host.Step();
        // FixedUpdate saw the pose from before this frame's physics step: the step runs after it.
        Assert.Equal(before, probe.Seen[^1]);
        Assert.True(rb.transform.position.Y < before);
    }

    /// <summary>
    /// Notes the height at each FixedUpdate, so the last entry tells what scripts saw in the latest
    /// frame.
    /// </summary>
    private sealed class StepProbe : Behaviour
    {
        public readonly List<float> Seen = new();
        protected internal override void FixedUpdate() => Seen.Add(transform.position.Y);
    }
}
