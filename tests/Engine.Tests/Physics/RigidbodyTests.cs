/*
 * Checks how rigid bodies move, collide and sleep by running small scenes in a headless engine and
 * reading back poses, velocities and recorded contacts. The tests build a scene with helpers
 * inherited from PhysicsFixture, add a ContactLog where contacts matter, let time pass with
 * Advance or Host.Step, and then assert. Order counts: a log must be attached before the contact
 * it should record, and some changes show only after a step. Expected numbers rest on steps of
 * 0.02 s.
 */
namespace Engine.Tests;

public sealed class RigidbodyTests : PhysicsFixture
{
    /// <summary>
    /// The floor is 1 high and centred at -0.5, so its top is y = 0 and a box 1 high rests with its
    /// centre near 0.5. The range allows 0.05 either way for solver error.
    /// </summary>
    [Fact]
    public void Box_dropped_on_floor_rests_on_it_and_reports_one_enter_with_normal_up()
    {
        StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var box = DynamicBox("Box", new Vector3(0, 3, 0));
        var log = box.gameObject.AddComponent<ContactLog>();

        Advance(4f);

        Assert.InRange(box.transform.position.Y, 0.45f, 0.55f);
        Assert.True(box.velocity.Length() < 0.05f, $"still moving at {box.velocity}");
        var collision = Assert.Single(log.Collisions);
        Assert.Equal("Floor", collision.gameObject.name);
        Assert.True(collision.contactCount > 0);
        Assert.True(Vector3.Dot(collision.GetContact(0).normal, Vector3.UnitY) > 0.99f, $"normal {collision.GetContact(0).normal}");
        Assert.True(box.IsSleeping());
    }

    /// <summary>
    /// Setting the transform teleports the box. That has to end the old contact, or the second
    /// landing would count as the same one and the log would stay at one entry.
    /// </summary>
    [Fact]
    public void Box_lifted_by_its_transform_and_dropped_again_reports_a_second_enter()
    {
        StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var box = DynamicBox("Box", new Vector3(0, 2, 0));
        var log = box.gameObject.AddComponent<ContactLog>();
        Advance(2f);
        Assert.Single(log.Collisions);

        box.transform.position = new Vector3(0, 3, 0);
        Advance(2f);

        Assert.Equal(2, log.Collisions.Count);
        Assert.InRange(box.transform.position.Y, 0.45f, 0.55f);
    }

    /// <summary>
    /// The box flies back along the face normal with gravity off, so contact normal and face normal
    /// should agree. A tilt of 45 turns (0, 1, 0) into about (-0.707, 0.707, 0), which is 45
    /// degrees from up.
    /// </summary>
    [Theory]
    [InlineData(45f, 45f)]
    [InlineData(90f, 90f)]
    public void Landing_normal_follows_the_surface(float tilt, float expectedAngle)
    {
        // A plank tilted about z; the box falls onto its face from the side it faces.
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tilt * MathF.PI / 180f);
        StaticBox("Surface", Vector3.Zero, new Vector3(10, 0.5f, 10), rotation);
        var faceNormal = Vector3.Transform(Vector3.UnitY, rotation);
        var box = DynamicBox("Box", faceNormal * 2f, 0.5f);
        box.useGravity = false;
        box.velocity = -faceNormal * 5f;
        var log = box.gameObject.AddComponent<ContactLog>();

        // Stops at the first contact, so the normal is the one reported on impact; the limit of
        // 200 ends a miss.
        Host.StepUntil(() => log.Collisions.Count > 0, 200, "the box landing");

        var n = log.Collisions[0].GetContact(0).normal;
        // Rounding can push the dot product of two unit vectors just past 1, where Acos returns
        // NaN, hence the clamp.
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(n), Vector3.UnitY), -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(angle, expectedAngle - 1f, expectedAngle + 1f);
    }

    [Fact]
    public void Both_sides_hear_the_collision_with_normals_towards_themselves()
    {
        var floor = StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var floorLog = floor.AddComponent<ContactLog>();
        var box = DynamicBox("Box", new Vector3(0, 1, 0));
        var boxLog = box.gameObject.AddComponent<ContactLog>();

        Advance(1f);

        Assert.Equal("Box", Assert.Single(floorLog.Collisions).gameObject.name);
        Assert.True(floorLog.Collisions[0].GetContact(0).normal.Y < -0.99f);
        Assert.True(boxLog.Collisions[0].GetContact(0).normal.Y > 0.99f);
        // This property holds the other side's body; the floor has only a collider, so the box
        // gets null.
        Assert.Same(box, floorLog.Collisions[0].rigidbody);
        Assert.Null(boxLog.Collisions[0].rigidbody);
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 4f, 2f)]          // dv = J / m
    [InlineData(ForceMode.VelocityChange, 2f, 4f, 4f)]   // dv = v
    [InlineData(ForceMode.Force, 2f, 100f, 1f)]          // dv = F dt / m over one 0.02 s step
    [InlineData(ForceMode.Acceleration, 2f, 100f, 2f)]   // dv = a dt
    public void Force_modes_change_velocity_by_their_formulas(ForceMode mode, float mass, float amount, float expected)
    {
        var rb = DynamicBox("Box", Vector3.Zero, mass: mass);
        rb.useGravity = false;
        rb.drag = 0f;
        Host.Step();

        rb.AddForce(new Vector3(amount, 0, 0), mode);
        // Impulse and VelocityChange show in the velocity at once, while Force and Acceleration
        // act over time and need a step to run first.
        if (mode is ForceMode.Force or ForceMode.Acceleration) Host.Step();

        Assert.Equal(expected, rb.velocity.X, 3);
    }

    /// <summary>
    /// The push scales with 1 - distance / radius. With radius 4, distance 1 leaves 7.5 of 10 and
    /// distance 3 leaves 2.5, while the body at distance 5 is out of reach and stays at rest.
    /// </summary>
    [Fact]
    public void Explosion_force_falls_off_linearly_and_stops_at_the_radius()
    {
        var near = DynamicBox("Near", new Vector3(1, 0, 0));
        var mid = DynamicBox("Mid", new Vector3(0, 0, 3));
        var far = DynamicBox("Far", new Vector3(-5, 0, 0));
        foreach (var rb in new[] { near, mid, far }) rb.useGravity = false;
        Host.Step();

        foreach (var rb in new[] { near, mid, far }) rb.AddExplosionForce(10f, Vector3.Zero, 4f, 0f, ForceMode.VelocityChange);

        Assert.Equal(new Vector3(10f * (1f - 1f / 4f), 0, 0), near.velocity);
        Assert.Equal(10f * (1f - 3f / 4f), mid.velocity.Z, 4);
        Assert.Equal(Vector3.Zero, far.velocity);
    }

    /// <summary>
    /// The modifier shifts the origin of the push but not its strength, which is 10 * (1 - 2 / 10)
    /// = 8. Measured from the lowered centre, the distance would be about 2.83 and the speed only
    /// about 7.17.
    /// </summary>
    [Fact]
    public void Upwards_modifier_lowers_the_centre_so_bodies_are_lifted()
    {
        var rb = DynamicBox("Box", new Vector3(2, 0, 0));
        rb.useGravity = false;
        Host.Step();

        rb.AddExplosionForce(10f, Vector3.Zero, 10f, 2f, ForceMode.VelocityChange);

        var v = rb.velocity;
        Assert.Equal(8f, v.Length(), 3);                  // strength from the true distance, 2 of 10
        Assert.Equal(v.X, v.Y, 3);                        // direction from (0, -2, 0): 45 degrees up
    }

    [Fact]
    public void Kinematic_body_ignores_forces_and_gravity_but_pushes_dynamic_ones()
    {
        var pusher = DynamicBox("Pusher", new Vector3(0, 0, 0));
        pusher.isKinematic = true;
        var ball = DynamicBox("Ball", new Vector3(1.5f, 0, 0));
        ball.useGravity = false;
        Host.Step();

        pusher.AddForce(new Vector3(0, 50, 0), ForceMode.Impulse);
        pusher.velocity = new Vector3(0, 5, 0);
        Advance(0.5f);
        Assert.Equal(Vector3.Zero, pusher.transform.position);

        // MovePosition sets a target for the coming step, so it is repeated before each one: 25
        // moves of 0.1 make 2.5. The facing sides start 0.5 apart, so contact comes after about
        // five moves.
        for (var i = 0; i < 25; i++)
        {
            pusher.MovePosition(pusher.transform.position + new Vector3(0.1f, 0, 0));
            Host.Step();
        }

        Assert.InRange(pusher.position.X, 2.49f, 2.51f);
        Assert.True(ball.transform.position.X > 2.9f, $"ball at {ball.transform.position}");
    }

    /// <summary>
    /// The platform's top is at 0.5, so the box rests with its centre near 1. Twenty moves of 0.05
    /// raise the platform by 1 and should carry the box to about 2.
    /// </summary>
    [Fact]
    public void Still_kinematic_body_sleeps_holds_what_rests_on_it_and_carries_it_once_moved()
    {
        var platform = DynamicBox("Platform", Vector3.Zero);
        platform.transform.localScale = new Vector3(4, 1, 4);
        platform.isKinematic = true;
        var box = DynamicBox("Box", new Vector3(0, 1.05f, 0));
        Advance(2f);
        Assert.True(platform.IsSleeping());
        Assert.InRange(box.transform.position.Y, 0.95f, 1.05f);

        // What moves on a sleeping platform is not put to sleep with it.
        box.velocity = new Vector3(3, 0, 0);
        Advance(0.2f);
        Assert.True(box.transform.position.X > 0.3f, $"box at {box.transform.position}");
        box.transform.position = new Vector3(0, 1.05f, 0);
        Advance(1.5f);

        for (var i = 0; i < 20; i++)
        {
            platform.MovePosition(platform.transform.position + new Vector3(0, 0.05f, 0));
            Host.Step();
            Assert.False(platform.IsSleeping());
        }
        Advance(0.5f);

        Assert.InRange(box.transform.position.Y, 1.95f, 2.05f);
        Assert.Equal(1f, platform.transform.position.Y, 4);
        Assert.True(platform.IsSleeping());
    }

    [Fact]
    public void Kinematic_switches_at_any_time_also_in_flight()
    {
        var rb = DynamicBox("Box", new Vector3(0, 10, 0));
        rb.velocity = new Vector3(3, 0, 0);
        Advance(0.2f);

        rb.isKinematic = true;
        var frozen = rb.transform.position;
        Advance(0.5f);
        Assert.Equal(frozen, rb.transform.position);
        Assert.Equal(Vector3.Zero, rb.velocity);

        rb.isKinematic = false;
        Advance(0.2f);
        Assert.True(rb.transform.position.Y < frozen.Y - 0.1f);
    }

    /// <summary>
    /// At 100 units per second the ball covers 2 units a step, going from x = 4 to x = 6, while the
    /// wall fills only 4.9 to 5.1. Discrete detection sees no overlap at either place; continuous
    /// detection has to sweep the path between them.
    /// </summary>
    [Theory]
    [InlineData(CollisionDetectionMode.Continuous, true)]
    [InlineData(CollisionDetectionMode.Discrete, false)]
    public void Continuous_detection_stops_a_fast_body_at_a_thin_wall(CollisionDetectionMode mode, bool stopped)
    {
        StaticBox("Wall", new Vector3(5, 0, 0), new Vector3(0.2f, 10, 10));
        var ball = DynamicSphere("Ball", Vector3.Zero, 0.1f);
        ball.useGravity = false;
        ball.collisionDetectionMode = mode;
        ball.velocity = new Vector3(100, 0, 0);
        var log = ball.gameObject.AddComponent<ContactLog>();

        Advance(0.3f);

        Assert.Equal(stopped, ball.transform.position.X < 5f);
        if (stopped) Assert.True(Assert.Single(log.Collisions).GetContact(0).normal.X < -0.99f);
    }

    /// <summary>
    /// Following the transform by 0.5 in one step would equal 25 units per second if it were kept
    /// as velocity. The freed body must start from zero instead, so that the impulse alone decides
    /// its motion.
    /// </summary>
    [Fact]
    public void Body_freed_after_following_its_transform_keeps_the_impulse_it_is_given()
    {
        var rb = DynamicBox("Held", new Vector3(0, 10, 0));
        rb.isKinematic = true;
        rb.useGravity = false;
        Host.Step();
        rb.transform.position = new Vector3(0.5f, 10, 0); // carried by hand: the body follows
        Host.Step();

        rb.isKinematic = false;
        Assert.Equal(Vector3.Zero, rb.velocity);
        rb.AddForce(new Vector3(0, 0, 4), ForceMode.Impulse);
        Advance(0.1f);

        Assert.Equal(new Vector3(0, 0, 4), rb.velocity);
    }

    /// <summary>
    /// Upward gravity of 5 adds about 2.5 to a velocity in half a second and lifts a body from rest
    /// by about 0.6, so the limits leave slack. The resting body must be woken for this.
    /// </summary>
    [Fact]
    public void Gravity_changes_act_on_every_body_at_once()
    {
        StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(50, 1, 50));
        var resting = DynamicBox("Resting", new Vector3(0, 0.5f, 0));
        var flying = DynamicBox("Flying", new Vector3(10, 20, 0));
        Advance(3f);
        Assert.True(resting.IsSleeping());

        Physics.gravity = new Vector3(0, 5f, 0);
        var before = (resting.transform.position.Y, flying.velocity.Y);
        Advance(0.5f);

        Assert.True(resting.transform.position.Y > before.Item1 + 0.2f);
        Assert.True(flying.velocity.Y > before.Item2 + 2f);
        Assert.Equal(new Vector3(0, 5f, 0), Physics.gravity);
    }

    public enum GravityCase { Falling, Resting, NewBody, Freed, GravityTurnedOn }

    /// <summary>
    /// Gravity of 10 adds 10 * 0.02 = 0.2 per step, so the gain must be 0.2 after one step and 0.4
    /// after two. A body that reacted a step late would fail the first check.
    /// </summary>
    [Theory]
    [InlineData(GravityCase.Falling)]
    [InlineData(GravityCase.Resting)] // asleep on a floor, woken by the change
    [InlineData(GravityCase.NewBody)] // made after the change
    [InlineData(GravityCase.Freed)] // kinematic until after the change
    [InlineData(GravityCase.GravityTurnedOn)] // floating asleep with gravity off, turned on with the change
    public void Gravity_change_reaches_every_body_in_the_very_next_step(GravityCase kind)
    {
        StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(50, 1, 50));
        var body = kind == GravityCase.Resting ? DynamicBox("Body", new Vector3(0, 0.5f, 0)) : DynamicBox("Body", new Vector3(10, 50, 0));
        if (kind == GravityCase.Freed) body.isKinematic = true;
        if (kind == GravityCase.GravityTurnedOn) body.useGravity = false;
        // The sleeping cases get 6 s to fall asleep, which is then asserted, as otherwise waking
        // would go untested.
        Advance(kind is GravityCase.Resting or GravityCase.GravityTurnedOn ? 6f : 0.1f);
        if (kind is GravityCase.Resting or GravityCase.GravityTurnedOn) Assert.True(body.IsSleeping());

        Physics.gravity = new Vector3(0, 10f, 0);
        if (kind == GravityCase.NewBody) body = DynamicBox("New", new Vector3(20, 50, 0));
        if (kind == GravityCase.Freed) body.isKinematic = false;
        if (kind == GravityCase.GravityTurnedOn) body.useGravity = true;
        // Read after the switch, because in the NewBody case the variable now refers to a
        // different body.
        var before = body.velocity.Y;
        Host.Step();
        Assert.Equal(before + 10f * 0.02f, body.velocity.Y, 4);
        Host.Step();
        Assert.Equal(before + 2 * 10f * 0.02f, body.velocity.Y, 4);
    }

    [Fact]
    public void Gravity_turned_off_stops_at_the_next_step()
    {
        var body = DynamicBox("Body", new Vector3(0, 50, 0));
        Advance(0.1f);
        var before = body.velocity.Y;
        body.useGravity = false;
        Host.Step();
        Assert.Equal(before, body.velocity.Y, 4);
    }

    [Fact]
    public void Bodies_without_gravity_float()
    {
        var rb = DynamicBox("Box", new Vector3(0, 5, 0));
        rb.useGravity = false;
        Advance(1f);
        Assert.Equal(5f, rb.transform.position.Y, 4);
    }

    [Fact]
    public void Same_scene_stepped_twice_gives_the_same_poses()
    {
        static Vector3[] Run()
        {
            // Each run has a host of its own, disposed on return, so the second does not build on
            // the first one's scene.
            using var host = new HeadlessHost();
            host.Delta = 0.02f;
            var go = new GameObject("Floor");
            go.transform.localScale = new Vector3(30, 1, 30);
            go.AddComponent<BoxCollider>();
            var bodies = new List<Rigidbody>();
            for (var i = 0; i < 20; i++)
            {
                var b = new GameObject($"B{i}");
                // i % 5 picks the column and the integer division i / 5 the row: body 7 starts at
                // (1.4, 9.7, 0.6). The spacing is less than a box width, so falling bodies land on
                // one another.
                b.transform.position = new Vector3((i % 5) * 0.7f, 2 + i * 1.1f, (i / 5) * 0.6f);
                b.transform.rotation = Quaternion.CreateFromYawPitchRoll(i * 0.3f, i * 0.2f, 0);
                b.AddComponent<BoxCollider>();
                bodies.Add(b.AddComponent<Rigidbody>());
            }
            host.StepFrames(150);
            return bodies.Select(b => b.transform.position).ToArray();
        }

        // Compared element by element without tolerance, so even a tiny drift between the runs
        // fails.
        Assert.Equal(Run(), Run());
    }

    /// <summary>
    /// Zero mass is refused, not just negative mass. Assert.Throws matches the exact type, so the
    /// NaN case must throw ArgumentException itself and not a subclass.
    /// </summary>
    [Fact]
    public void Invalid_settings_are_rejected()
    {
        var rb = DynamicBox("Box", Vector3.Zero);
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.mass = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.drag = -1f);
        Assert.Throws<ArgumentException>(() => rb.velocity = new Vector3(float.NaN, 0, 0));
    }
}
