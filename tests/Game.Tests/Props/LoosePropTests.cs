/// <summary>The drop part, the flying obstacle and the trampoline.</summary>
public sealed class LoosePropTests : IDisposable
{
    private readonly PropRig rig = new();

    public void Dispose() => rig.Dispose();

    private DropablePart Part(bool ignoreGround = false, bool selfNotTriggerOnHit = false)
    {
        // The part needs a parent to lose, since `Dropped` reads a missing parent as half of the
        // proof.
        var holder = new GameObject("Holder");
        var go = new GameObject("Sign", holder.transform);
        go.transform.position = new Vector3(0f, 5f, 0f);
        go.AddComponent<BoxCollider>().isTrigger = true;
        go.AddComponent<Rigidbody>().isKinematic = true;
        var piece = new GameObject("Board", go.transform);
        // The board is a second body under the part. `childrenRbs` holds the part's own body first
        // and the board second, and the push tests rely on that order.
        piece.AddComponent<BoxCollider>().isTrigger = true;
        piece.AddComponent<Rigidbody>().isKinematic = true;
        var part = go.AddComponent<DropablePart>();
        part.ignoreGround = ignoreGround;
        part.selfNotTriggerOnHit = selfNotTriggerOnHit;
        // The flags are set before this step, in which the part starts.
        rig.Host.Step();
        return part;
    }

    /// <summary>
    /// Being detached is not enough; the part's own body and every piece below it must be free to
    /// move.
    /// </summary>
    private static bool Dropped(DropablePart p) => p.transform.parent is null && p.childrenRbs.All(rb => !rb.isKinematic);

    [Theory]
    [InlineData(GameTags.Obstacle, false, false, true)]
    [InlineData(GameTags.Obstacle, true, false, true)]
    [InlineData(GameTags.Obstacle, true, true, false)]  // ground ignored even when tagged
    [InlineData(GameTags.Obstacle, false, true, true)]
    [InlineData(GameTags.PhysicalObject, false, false, false)] // the item itself does not shake it loose
    [InlineData("Untagged", false, false, false)]
    public void Debris_tagged_obstacle_drops_it_unless_it_is_ignored_ground(string tag, bool ignoreGround, bool onGround, bool drops)
    {
        var part = Part(ignoreGround);
        // The part looks the ground layer up by name, and the ground cases below depend on it
        // matching the layer given to the toucher.
        Assert.Equal(LayerMask.NameToLayer(GameLayers.GroundName), part.groundLayer);
        var other = PropRig.Toucher(tag, Vector3.Zero, layer: onGround ? GameLayers.Ground : 0);

        // Two things are decided here: the tag must be the obstacle tag, and contact with the
        // ground layer is dropped only while `ignoreGround` is set.
        PropRig.Touch(part, other);

        Assert.Equal(drops, Dropped(part));
    }

    [Fact]
    public void A_trigger_pass_pushes_the_part_down_and_its_pieces_up_70_to_99_then_they_turn_solid_after_1_s()
    {
        var part = Part(selfNotTriggerOnHit: true);
        Assert.Equal(2, part.childrenRbs.Length);
        var pushes = new List<uint>();
        // Notes the size of each draw and returns its highest value. A draw among 30 gives 29, so
        // the upward push is 70 + 29 = 99; one among 5 gives 4.
        rig.Test.ForceDraws(n => { pushes.Add(n); return n - 1; });

        PropRig.Touch(part, PropRig.Toucher(GameTags.Obstacle, Vector3.Zero));

        // Per piece: y from 70 to 99 (30 values), z from 0 to 4 (5 values); the highest of each here.
        Assert.Equal(new uint[] { 30, 5, 30, 5 }, pushes);
        // `selfNotTriggerOnHit` makes the part's own collider solid at the hit, while the board's
        // waits for the delay.
        Assert.False(part.collider!.isTrigger);
        var own = part.rb!;
        // The part's own body: (0, -2, 0), then (0, 99, 4) as one of the pieces (its mass is 1).
        Assert.Equal(new Vector3(0f, 97f, 4f), own.velocity);
        // The board gets the upward push alone; the 2 downwards goes only to the part's own body.
        Assert.Equal(new Vector3(0f, 99f, 4f), part.childrenRbs[1].velocity);
        Assert.True(part.childrenColliders[1].isTrigger);
        // 0.98 s and then 0.04 s more fall on either side of the 1 s delay.
        rig.Test.AdvanceSeconds(0.98f);
        Assert.True(part.childrenColliders[1].isTrigger);
        rig.Test.AdvanceSeconds(0.04f);
        Assert.All(part.childrenColliders, c => Assert.False(c.isTrigger));
    }

    [Fact]
    public void A_knock_gives_no_push_down_and_draws_the_upward_push_from_70_to_199()
    {
        var part = Part();
        var pushes = new List<uint>();
        rig.Test.ForceDraws(n => { pushes.Add(n); return n - 1; });

        PropRig.Knock(part, PropRig.Toucher(GameTags.Obstacle, Vector3.Zero));

        // 130 possible values starting at 70 reach up to 199, against 30 values for a trigger
        // pass.
        Assert.Equal(new uint[] { 130, 5, 130, 5 }, pushes);
        // The full 199 remains, where a trigger pass would have taken 2 off the part's own body.
        Assert.Equal(new Vector3(0f, 199f, 4f), part.rb!.velocity);
        Assert.True(Dropped(part));
    }

    private FlyingObstacle Flier(bool destroySelf)
    {
        var go = new GameObject("Bird");
        go.transform.rotation = Rotations.Euler(0f, 90f, 0f); // flying along world +x
        go.AddComponent<SphereCollider>().isTrigger = true;
        var fx = new GameObject("Feathers", go.transform);
        fx.SetActive(false);
        var flier = go.AddComponent<FlyingObstacle>();
        // Equal limits pin the speed at 2, whatever is drawn between them.
        flier.minSpeed = 2f;
        flier.maxSpeed = 2f;
        flier.hitPS = fx;
        flier.destroySelf = destroySelf;
        // The flier picks its speed when it starts, so the limits have to be in place before this
        // step.
        rig.Host.Step();
        return flier;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_flier_flies_ahead_and_a_hit_leaves_its_effect_where_it_happened(bool destroySelf)
    {
        var flier = Flier(destroySelf);
        Assert.Equal(2f, flier.speed);
        var start = flier.transform.position.X;
        rig.Test.AdvanceSeconds(1f);
        // One second at speed 2 covers 2 units. They show in X because the turn by 90 degrees
        // points the object's forward axis along world X.
        Assert.Equal(start + 2f, flier.transform.position.X, 2);

        // Placed far from the flier, so that only the contact sent by the test reaches it.
        var item = rig.Item(new Vector3(50f, 50f, 0f));
        PropRig.Touch(flier, PropRig.ColliderOf(item));
        var fx = flier.hitPS!;
        Assert.True(fx.activeSelf);
        Assert.Null(fx.transform.parent);
        var hitAt = fx.transform.position;
        // Gives a surviving flier time to leave its effect behind: it covers 2 units, and the
        // check below asks for more than 1.9.
        rig.Test.AdvanceSeconds(1f);

        Assert.Equal(destroySelf, flier.gameObject.IsDestroyed);
        Assert.Equal(hitAt, fx.transform.position);
        if (!destroySelf) Assert.True(flier.transform.position.X > hitAt.X + 1.9f, "it keeps flying");
    }

    [Fact]
    public void A_flier_ignores_what_is_not_the_item()
    {
        var flier = Flier(destroySelf: true);
        PropRig.Touch(flier, PropRig.Toucher(GameTags.Obstacle, Vector3.Zero));
        rig.Host.Step();
        Assert.False(flier.gameObject.IsDestroyed);
        Assert.False(flier.hitPS!.activeSelf);
    }

    [Fact]
    public void A_trampoline_stops_the_item_and_launches_it_straight_up_by_its_jump_force()
    {
        var trampoline = new GameObject("Trampoline").AddComponent<Trampoline>();
        var item = ItemRig.Build("Item", new Vector3(0f, 2f, 0f), po => po.jumpForce = 0.5f, withPart: true);
        rig.Host.Step();
        ItemRig.Launch(item.Po, new Vector3(3f, -20f, 1f));
        // The second body is freed and given a speed of its own, so that its stop can be told from
        // never having moved.
        item.Part.isKinematic = false;
        item.Part.velocity = new Vector3(1f, -5f, 0f);

        PropRig.Touch(trampoline, PropRig.ColliderOf(item.Po));

        // Nothing of the incoming (3, -20, 1) is left. The old velocity is cleared before the
        // launch; otherwise the sideways speed would remain and the fall would eat into the 25.
        Assert.Equal(new Vector3(0f, 25f, 0f), item.Po.moveRb.velocity);
        Assert.Equal(Vector3.Zero, item.Part.velocity);
        // Contact with something other than the item must simply pass without an exception.
        PropRig.Touch(trampoline, PropRig.Toucher(GameTags.Obstacle, Vector3.Zero));
    }

    [Fact]
    public void The_circle_runs_on_real_time_around_where_the_object_started()
    {
        var go = new GameObject("Plane");
        go.transform.position = new Vector3(10f, 100f, 7f);
        var mover = go.AddComponent<CirclularMovement>();
        // Time is slowed to a quarter for this one step. A mover on scaled time would turn only a
        // quarter of the expected angle.
        Time.timeScale = 0.25f;
        rig.Host.Step();
        // The scale is static and would carry over into later steps, so it is put back before
        // anything is checked.
        Time.timeScale = 1f;
        // One step at 8 radians a second, turning in the negative direction.
        var angle = -8f * PropRig.Step;
        Assert.Equal(angle, mover.angle, 4);
        var p = go.transform.position;
        // The starting point is the centre of the circle, not a point on it. With a small first
        // angle the object jumps to about X = 60, a radius of 50 away, while Z is left alone.
        Assert.Equal(10f + MathF.Cos(angle) * 50f, p.X, 3);
        Assert.Equal(100f + MathF.Sin(angle) * 50f, p.Y, 3);
        Assert.Equal(7f, p.Z);
    }
}
