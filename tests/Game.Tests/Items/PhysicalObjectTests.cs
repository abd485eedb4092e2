using Haldmoor;

public sealed class PhysicalObjectTests : IDisposable
{
    private const float Eps = 1e-4f;
    private readonly ItemRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Released_joystick_brakes_each_horizontal_axis_towards_zero_without_reversing()
    {
        var po = rig.Make(new Vector3(0, 500, 0));
        ItemRig.Launch(po, new Vector3(30f, 0f, -4f));

        // One step: x is braked by the bound (10 x 0.02), z by its share (4 x 0.02).
        rig.Host.Step();
        var v = po.GetVelocity();
        Assert.Equal(29.8f, v.X, Eps);
        Assert.Equal(-3.92f, v.Z, Eps);

        var previous = v;
        for (var i = 0; i < 300; i++)
        {
            rig.Host.Step();
            v = po.GetVelocity();
            Assert.InRange(v.X, 0f, previous.X);
            Assert.InRange(v.Z, previous.Z, 0f);
            Assert.True(previous.X - v.X <= 10f * ItemRig.Step + Eps, $"step {i} braked x by {previous.X - v.X}");
            previous = v;
        }
        Assert.InRange(v.X, 0f, 0.5f);
        Assert.True(v.Y < -50f, "the fall itself is left to gravity");
    }

    [Theory]
    // x where the item stands (it started at 0), the joystick, the velocity after one step
    [InlineData(160f, 1f, 4.95f)]  // outward beyond the circle: target dropped, half rate (5 - 5 x 0.01)
    [InlineData(160f, -1f, 4.88f)] // back towards the centre: full rate towards -1 (5 - 6 x 0.02)
    [InlineData(160f, 0f, 4.90f)]  // released outside: plain braking at full rate
    [InlineData(100f, 1f, 4.92f)]  // outward inside the circle: full rate towards +1 (5 - 4 x 0.02)
    public void Steering_outward_beyond_the_circle_brakes_at_half_rate(float x, float joystick, float expected)
    {
        var po = rig.Make(new Vector3(0, 500, 0));
        po.moveRb.position = new Vector3(x, 500, 0);
        ItemRig.Launch(po, new Vector3(5f, 0f, 0f));
        po.Move(new Vector3(joystick, 0f, 0f));

        rig.Host.Step();

        Assert.Equal(expected, po.GetVelocity().X, Eps);
    }

    [Theory]
    // wall x (layer), start velocity x, joystick x, velocity x after one step
    [InlineData(2.5f, GameLayers.Building, 0f, 1f, 0f)]   // steering into a building is cancelled
    [InlineData(-2.5f, GameLayers.Building, 5f, 0f, 5f)]  // braking is cancelled too when it points at a building
    [InlineData(2.5f, 0, 0f, 1f, 0.02f)]                  // other layers do not block
    [InlineData(5f, GameLayers.Building, 0f, 1f, 0.02f)]  // nor do buildings beyond the ray (3.3)
    [InlineData(-2.5f, GameLayers.Building, 0f, 1f, 0.02f)] // nor a building behind the steering
    public void A_building_close_in_the_steering_direction_cancels_the_whole_change(float wallX, int layer, float startVx, float joystick, float expected)
    {
        // The wall's near face is half a unit closer than its centre.
        ItemRig.Wall(new Vector3(wallX, 500, 0), layer);
        var po = rig.Make(new Vector3(0, 500, 0));
        ItemRig.Launch(po, new Vector3(startVx, 0f, 0f));
        po.Move(new Vector3(joystick, 0f, 0f));

        rig.Host.Step();

        Assert.Equal(expected, po.GetVelocity().X, Eps);
    }

    [Fact]
    public void The_space_key_kicks_the_item_up_in_the_frame_it_goes_down()
    {
        var keys = new ScriptedInput();
        InputSystem.Of(rig.Host.Runtime).Source = keys;
        var po = rig.Make(new Vector3(0, 500, 0));
        ItemRig.Launch(po, Vector3.Zero);
        rig.Host.Step();
        var before = po.GetVelocity().Y;

        keys.PressKey(Key.Space);
        rig.Host.Step();
        var kicked = po.GetVelocity().Y;
        rig.Host.Step();

        // 1000 x 0.02 up, on top of one step of gravity; the held key does nothing more.
        Assert.Equal(before + 20f - 9.81f * ItemRig.Step, kicked, 0.01f);
        Assert.Equal(kicked - 9.81f * ItemRig.Step, po.GetVelocity().Y, 0.01f);
    }

    [Theory]
    [InlineData(20000f, 5000f)] // 100 + 6000, bounded
    [InlineData(-1000f, 0f)]    // 100 - 300 is below 0
    [InlineData(200f, 160f)]    // 100 + 300 x 0.2
    [InlineData(0f, 100f)]
    public void Explosion_force_grows_with_the_start_height_within_bounds(float height, float expected)
    {
        var po = rig.Make(new Vector3(0, height, 0));
        Assert.Equal(expected, po.explosionForce, 0.01f);
    }

    [Fact]
    public void Destroy_without_explosion_freezes_the_item_and_keeps_its_parts()
    {
        var item = rig.MakeWithPart(new Vector3(3, 200, 4), po => po.setAllJointsRbsKinematicOnStart = true);
        var po = item.Po;
        ItemRig.Launch(po, new Vector3(4f, -10f, 0f));
        rig.Host.StepFrames(5);
        var destroyed = 0;
        po.onDestroy += () =>
        {
            destroyed++;
            Assert.Equal(Vector3.Zero, po.GetVelocity());
        };
        var where = po.transform.position;

        po.Destroy(false);

        Assert.Equal(1, destroyed);
        AssertVector(new Vector3(0f, -19.62f, 0f), Physics.gravity);
        Assert.True(po.moveRb.isKinematic);
        Assert.Equal(where, po.GetDestroyPos());
        Assert.Same(po.transform, item.Part.transform.parent);
        Assert.True(item.PartCollider.isTrigger);
        Assert.True(item.Joint.IsAlive());

        rig.Host.StepFrames(10);
        Assert.Equal(where, po.transform.position);
    }

    [Fact]
    public void Destroy_with_explosion_detaches_the_parts_frees_them_and_pushes_them_away()
    {
        // A loose part (no joint) shows the push alone: 160 x (1 - distance / 3) for one step of 0.02 s on 1 kg.
        var item = rig.MakeWithPart(new Vector3(0, 200, 0), joined: false);
        var po = item.Po;
        ItemRig.Launch(po, new Vector3(0f, -10f, 0f));
        rig.Host.StepFrames(5);
        Assert.True(item.Part.isKinematic);
        var offset = item.Part.position - po.transform.position;

        po.Destroy(true);

        Assert.Null(item.Part.transform.parent);
        Assert.False(item.Part.isKinematic);
        Assert.True(item.Part.useGravity);
        Assert.False(item.PartCollider.isTrigger);
        // The item's own body is in its subtree, so it is freed again too.
        Assert.False(po.moveRb.isKinematic);

        rig.Host.Step();
        // The held part's body trails its transform by a step, so it is not exactly one unit out.
        var d = offset.Length();
        Assert.Equal(160f * (1f - d / 3f) * ItemRig.Step * offset.X / d, item.Part.velocity.X, 0.01f);
        Assert.Equal(0f, po.GetVelocity().X, Eps); // at the centre: no direction to push in
        var before = item.Part.position.X - po.transform.position.X;
        rig.Host.StepFrames(10);
        var after = item.Part.position.X - po.transform.position.X;
        Assert.Equal(item.Part.velocity.X * 10 * ItemRig.Step, after - before, 0.01f); // it keeps flying away at its push speed
    }

    [Fact]
    public void Factory_past_the_end_of_the_list_makes_the_last_item()
    {
        var config = new PhysicalObjectsConfig
        {
            physicalObjectsData = new[] { "A", "B", "C", "D" }.Select(n => new PhysicalObjectData { resPath = "Items/" + n, itemIconResPath = "Icons/" + n }).ToArray(),
        };
        foreach (var data in config.physicalObjectsData)
        {
            var name = data.resPath;
            rig.Host.Runtime.Resources.RegisterTemplate(name, _ => ItemRig.Build(name, Vector3.Zero, null, withPart: false).Po.gameObject);
        }
        var factory = new PhysicalObject.Factory(new DiContainer(), config);

        var made = factory.Create(7);

        Assert.Equal("Items/D", made.GetTransform().name);
        Assert.Same(made, PhysicalObject.instance);
        Assert.Equal("Items/B", factory.Create(1).GetTransform().name);
    }

    [Fact]
    public void Gravity_follows_the_scale_from_start_and_its_multiplier()
    {
        var po = rig.Make(Vector3.Zero, p => p.gravityScale = 3f);
        AssertVector(new Vector3(0f, -29.43f, 0f), Physics.gravity);

        po.gravityScale = 1f;
        po.MultiplyGravityScaleBy(0.5f);

        Assert.Equal(0.5f, po.gravityScale);
        AssertVector(new Vector3(0f, -4.905f, 0f), Physics.gravity);
    }

    [Fact]
    public void Freeing_the_item_makes_it_solid_continuous_and_frees_its_held_parts()
    {
        var item = rig.MakeWithPart(new Vector3(0, 50, 0), po => po.setAllJointsRbsKinematicOnStart = true);
        var po = item.Po;
        var seen = new List<(bool value, bool bodyKinematic)>();
        po.onKinematicChanged += k => seen.Add((k, po.moveRb.isKinematic));

        po.SetKinematic(false);

        Assert.Equal(new[] { (false, true) }, seen); // raised before anything changes
        Assert.False(po.moveRb.isKinematic);
        Assert.False(po.GetComponent<Collider>()!.isTrigger);
        Assert.Equal(CollisionDetectionMode.Continuous, po.moveRb.collisionDetectionMode);
        Assert.False(item.Part.isKinematic);
        Assert.True(item.PartCollider.isTrigger, "parts stay triggers until the burst");

        // The recorders took the freed flags: after a playback they give back a free body, not a held one.
        foreach (var t in po.GetComponentsInChildren<TrackableTransform>())
        {
            t.PrepareForPlayback();
            t.SetToIDLE();
        }
        Assert.False(po.moveRb.isKinematic);
        Assert.False(item.Part.isKinematic);
    }

    [Fact]
    public void Holding_again_stops_before_the_solid_and_continuous_steps()
    {
        var po = rig.Make(new Vector3(0, 50, 0));
        var seen = new List<bool>();
        po.onKinematicChanged += seen.Add;

        po.SetKinematic(true);

        Assert.Equal(new[] { true }, seen);
        Assert.True(po.GetComponent<Collider>()!.isTrigger);
        Assert.Equal(CollisionDetectionMode.Discrete, po.moveRb.collisionDetectionMode);
    }

    [Fact]
    public void Contacts_are_reported_with_the_other_collider()
    {
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.transform.localScale = new Vector3(20, 1, 20);
        var floorCollider = floor.AddComponent<BoxCollider>();
        var po = rig.Make(new Vector3(0, 3, 0));
        var triggers = new List<Collider>();
        var collisions = new List<Collision>();
        po.onTriggerEnter += triggers.Add;
        po.onCollisionEnter += collisions.Add;
        var zone = new GameObject("Zone");
        zone.transform.position = new Vector3(0, 3, 0);
        var zoneCollider = zone.AddComponent<BoxCollider>();
        zoneCollider.isTrigger = true;
        rig.Host.Step();
        Assert.Same(zoneCollider, Assert.Single(triggers));

        ItemRig.Launch(po, Vector3.Zero);
        rig.Host.StepUntil(() => collisions.Count > 0, 200, "landing");

        Assert.Same(floorCollider, collisions[0].collider);
        Assert.True(collisions[0].GetContact(0).normal.Y > 0.9f);
    }

    [Fact]
    public void Throw_impulse_spin_and_trail_use_the_item_tunables()
    {
        var po = rig.Make(new Vector3(0, 50, 0), p =>
        {
            p.moveRb.mass = 5f;
            p.forceModifier = 2f;
            p.angularVelocityScale = 3f;
            p.gameObject.AddComponent<TrailRenderer>();
        });
        var trail = po.GetComponent<TrailRenderer>()!;
        Assert.False(trail.emitting);
        po.Grab();
        Assert.True(trail.emitting);
        po.Drop();
        Assert.False(trail.emitting);

        po.SetKinematic(false);
        po.ApplyForce(new Vector3(10f, 0f, 20f));
        po.SetAngularVelocity(new Vector3(0.5f, -1f, 0.25f));

        Assert.Equal(new Vector3(4f, 0f, 8f), po.GetVelocity());
        Assert.Equal(new Vector3(1.5f, -3f, 0.75f), po.moveRb.angularVelocity);
    }

    [Fact]
    public void An_item_without_trail_can_be_grabbed_and_dropped()
    {
        var po = rig.Make(Vector3.Zero);
        po.Grab();
        po.Drop();
        Assert.Null(po.GetComponent<TrailRenderer>());
    }

    private static void AssertVector(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Eps, $"expected {expected}, got {actual}");
    }
}
