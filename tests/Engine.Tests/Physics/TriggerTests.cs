/*
 * Checks when trigger overlaps are reported, to whom, and at what cost. TriggerWall builds the
 * zones, ContactLog components record the enters, and the tests move, resize or switch things
 * before comparing the logs. The rule behind most of the tests is one entry per overlap: staying
 * inside or sleeping there adds nothing, while leaving and coming back adds one. One test also
 * reads the system's counters to show that still bodies cause no work.
 */
namespace Engine.Tests;

public sealed class TriggerTests : PhysicsFixture
{
    /// <summary>
    /// The wall has no Rigidbody, so it counts as static until a caller adds one. Its extent goes
    /// into the collider's size and the scale stays at 1.
    /// </summary>
    private static GameObject TriggerWall(string name, Vector3 position, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        return go;
    }

    /// <summary>
    /// At speed 60 the ball moves 1.2 a step, from x = 4.8 to x = 6, while the gate fills only 5.15
    /// to 5.45. It is in the gate at neither place, so the enter has to come from the path between
    /// them.
    /// </summary>
    [Fact]
    public void Fast_continuous_body_through_thin_trigger_reports_enter_on_both_sides()
    {
        var wall = TriggerWall("Gate", new Vector3(5.3f, 0, 0), new Vector3(0.3f, 10, 10));
        var wallLog = wall.AddComponent<ContactLog>();
        var ball = DynamicSphere("Ball", Vector3.Zero, 0.1f);
        ball.useGravity = false;
        ball.collisionDetectionMode = CollisionDetectionMode.Continuous;
        ball.velocity = new Vector3(60, 0, 0);
        var ballLog = ball.gameObject.AddComponent<ContactLog>();

        Advance(0.4f);

        Assert.True(ball.transform.position.X > 20f, "the ball should pass through a trigger");
        Assert.Equal("Gate", Assert.Single(ballLog.Triggers).gameObject.name);
        Assert.Equal("Ball", Assert.Single(wallLog.Triggers).gameObject.name);
        Assert.Empty(ballLog.Collisions);
    }

    [Fact]
    public void Overlap_is_reported_once_while_it_lasts_and_again_after_leaving()
    {
        var zone = TriggerWall("Zone", Vector3.Zero, new Vector3(2, 2, 2));
        var mover = new GameObject("Mover");
        mover.transform.position = new Vector3(5, 0, 0);
        mover.AddComponent<SphereCollider>().radius = 0.3f;
        var rb = mover.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        var log = mover.AddComponent<ContactLog>();
        Host.Step();

        mover.transform.position = Vector3.Zero;
        // Many steps pass inside the zone, yet the log must hold one entry, as only the start
        // counts.
        Advance(0.5f);
        Assert.Single(log.Triggers);

        mover.transform.position = new Vector3(5, 0, 0);
        Advance(0.2f);
        mover.transform.position = new Vector3(0.5f, 0, 0);
        Advance(0.2f);
        Assert.Equal(2, log.Triggers.Count);
        Assert.All(log.Triggers, t => Assert.Same(zone.GetComponent<BoxCollider>(), t));
    }

    /// <summary>
    /// The ball flies clear of the floor at speed 8 and covers up to 24 in 3 s, well past the sixth
    /// gate at x = 12. Names are compared in sequence, so enters must also arrive in the order
    /// flown through.
    /// </summary>
    [Theory]
    [InlineData(1)]   // fewer triggers than moving shapes: found from the triggers
    [InlineData(6)]   // more triggers: found from the moving body
    public void Each_gate_is_entered_once_and_a_resting_body_is_not_entered_again(int gates)
    {
        StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));
        var restZone = TriggerWall("Rest zone", new Vector3(-10, 0.5f, 0), new Vector3(3, 3, 3));
        var sleeper = DynamicBox("Sleeper", new Vector3(-10, 0.5f, 0));
        var sleeperLog = sleeper.gameObject.AddComponent<ContactLog>();
        for (var i = 0; i < gates; i++) TriggerWall($"Gate {i}", new Vector3(2 + i * 2, 0.5f, 0), new Vector3(0.5f, 3, 3));
        var ball = DynamicSphere("Ball", new Vector3(0, 0.5f, 0), 0.25f);
        ball.useGravity = false;
        ball.velocity = new Vector3(8, 0, 0);
        var ballLog = ball.gameObject.AddComponent<ContactLog>();

        Advance(3f);

        Assert.Equal(Enumerable.Range(0, gates).Select(i => $"Gate {i}"), ballLog.Triggers.Select(t => t.name));
        Assert.True(sleeper.IsSleeping());
        Assert.Same(restZone.GetComponent<BoxCollider>(), Assert.Single(sleeperLog.Triggers));
    }

    /// <summary>
    /// Neither object has a Rigidbody, so their full overlap must go unreported.
    /// </summary>
    [Fact]
    public void Nothing_is_reported_between_two_statics()
    {
        var zone = TriggerWall("Zone", Vector3.Zero, new Vector3(2, 2, 2));
        var log = zone.AddComponent<ContactLog>();
        StaticBox("Wall", Vector3.Zero, Vector3.One);
        Advance(0.2f);
        Assert.Empty(log.Triggers);
    }

    [Fact]
    public void Switching_a_trigger_to_solid_makes_it_collide()
    {
        StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var box = DynamicBox("Box", new Vector3(0, 2, 0));
        var collider = box.GetComponent<BoxCollider>()!;
        collider.isTrigger = true;
        var log = box.gameObject.AddComponent<ContactLog>();

        Advance(0.8f);
        Assert.True(box.transform.position.Y < 0f, "a trigger falls through the floor");
        Assert.Single(log.Triggers);
        Assert.Empty(log.Collisions);

        box.transform.position = new Vector3(0, 2, 0);
        // Clears the speed gained in the fall, which would otherwise carry over to the new drop.
        box.velocity = Vector3.Zero;
        collider.isTrigger = false;
        Advance(2f);
        Assert.InRange(box.transform.position.Y, 0.45f, 0.55f);
        Assert.Single(log.Collisions);
    }

    /// <summary>
    /// The collider sits on the child and the body on the root, so one contact must reach listeners
    /// on both objects, once each. A disabled listener on the same child hears nothing.
    /// </summary>
    [Fact]
    public void Callbacks_reach_only_live_listeners_on_the_collider_and_body_objects()
    {
        StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var root = new GameObject("Root");
        root.transform.position = new Vector3(0, 2, 0);
        var rb = root.AddComponent<Rigidbody>();
        var child = new GameObject("Part", root.transform);
        child.AddComponent<BoxCollider>();
        var rootLog = root.AddComponent<ContactLog>();
        var childLog = child.AddComponent<ContactLog>();
        var disabled = child.AddComponent<ContactLog>();
        disabled.enabled = false;

        Advance(1.5f);

        Assert.Single(rootLog.Collisions);
        Assert.Single(childLog.Collisions);
        Assert.Empty(disabled.Collisions);
        Assert.Same(child.GetComponent<BoxCollider>(), childLog.Collisions[0].thisCollider);
        Assert.Same(rb, childLog.Collisions[0].thisCollider.attachedRigidbody);
    }

    [Fact]
    public void Still_bodies_cost_a_step_nothing_and_a_mover_one_read_and_one_query()
    {
        // A wall of held pieces, each overlapping the next in its row, as in a tower: kinematic trigger boxes.
        var pieces = new List<Rigidbody>();
        for (var i = 0; i < 40; i++)
        {
            // Rows of eight: piece 10 is at x = 2, y = 2. A width of 1.1 at spacing 1 overlaps the
            // neighbours in the row, while a height of 0.9 leaves a gap between rows, so piece 0
            // touches only piece 1.
            var piece = TriggerWall($"Piece {i}", new Vector3(i % 8, 1 + i / 8, 0), new Vector3(1.1f, 0.9f, 1));
            var rb = piece.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            pieces.Add(rb);
        }
        var log = pieces[0].gameObject.AddComponent<ContactLog>();
        Advance(0.1f);
        Assert.Equal("Piece 1", Assert.Single(log.Triggers).name); // its neighbour, once
        // The standing overlaps must cost nothing once reported: no active body, no query, no
        // transform read.
        Assert.Equal((0, 0, 0), (System.ActiveBodyCount, System.TriggerQueries, System.TransformsRead));
        Assert.All(pieces, p => Assert.True(p.IsSleeping()));

        var ball = DynamicSphere("Ball", new Vector3(-3, 1, 0), 0.3f);
        ball.useGravity = false;
        ball.velocity = new Vector3(4, 0, 0);
        Host.StepFrames(2); // from its second step on, its own write-back is the one change read
        Assert.Equal((1, 1, 1), (System.ActiveBodyCount, System.TriggerQueries, System.TransformsRead));
        Advance(1f);
        Assert.Equal(2, log.Triggers.Count);
        Assert.Same(ball.GetComponent<SphereCollider>(), log.Triggers[^1]);
    }

    /// <summary>
    /// The box sleeps at x = 3. The small zone reaches only to 0.5, the large one to 4, so each
    /// change puts the sleeping box inside the zone without anything moving.
    /// </summary>
    [Theory]
    [InlineData("grown")]      // the zone's box grows over it
    [InlineData("enabled")]    // the zone's collider comes on around it
    [InlineData("re-enabled")] // off and on again: a new overlap
    public void An_overlap_that_begins_while_nothing_moves_is_entered_once(string change)
    {
        StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var box = DynamicBox("Box", new Vector3(3, 0.5f, 0));
        var log = box.gameObject.AddComponent<ContactLog>();
        var zone = TriggerWall("Zone", Vector3.Zero, change == "grown" ? Vector3.One : new Vector3(8, 2, 8)).GetComponent<BoxCollider>()!;
        if (change == "enabled") zone.enabled = false;
        Advance(2f);
        Assert.True(box.IsSleeping());
        // Already one in the re-enabled case, where the box started inside the zone, so the test
        // counts the increase.
        var before = log.Triggers.Count;

        switch (change)
        {
            case "grown": zone.size = new Vector3(8, 2, 8); break;
            case "enabled": zone.enabled = true; break;
            // The step in between lets the system see the collider gone, so that switching it on
            // again begins a new overlap.
            default: zone.enabled = false; Host.Step(); zone.enabled = true; break;
        }
        Advance(0.5f);

        Assert.Equal(before + 1, log.Triggers.Count);
        Assert.Same(zone, log.Triggers[^1]);
        // The enter must be reported without waking the box.
        Assert.True(box.IsSleeping());
    }
}
