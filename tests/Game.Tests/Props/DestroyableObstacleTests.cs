/*
 * Checks what breaks an obstacle and what the break does to its pieces. Most tests build an
 * obstacle and an item through the rig and hand the contact over directly, as a knock or as a
 * trigger pass; the last one lets the simulation make the contact. A break detaches the pieces,
 * frees their bodies, turns on their recorders and schedules a later settle that makes their
 * colliders solid. Draws are forced where exact velocities matter.
 */
using Haldmoor;

public sealed class DestroyableObstacleTests : IDisposable
{
    private readonly PropRig rig = new();

    public void Dispose() => rig.Dispose();

    private static Rigidbody[] Pieces(DestroyableObstacle o) => o.childrenRbs;

    /// <summary>
    /// Both signs are required of every piece: detached from the obstacle and free to move.
    /// </summary>
    private static bool Broken(DestroyableObstacle o) => Pieces(o).All(rb => rb.transform.parent is null && !rb.isKinematic);

    [Theory]
    [InlineData(4.9f, false)]
    [InlineData(5.0f, true)]
    [InlineData(30f, true)]
    public void A_knock_breaks_from_speed_5_and_stores_its_own_speed(float speed, bool breaks)
    {
        var obstacle = rig.Obstacle(Vector3.Zero);
        var item = rig.Item(new Vector3(0f, 3f, 0f), new Vector3(0f, -speed, 0f));

        PropRig.Knock(obstacle, PropRig.ColliderOf(item));

        Assert.Equal(breaks, Broken(obstacle));
        // Below the threshold nothing may be half done: at 4.9 the pieces keep their parent and
        // the stored speed stays 0.
        Assert.All(Pieces(obstacle), rb => Assert.Equal(breaks ? null : obstacle.transform, rb.transform.parent));
        Assert.Equal(breaks ? speed : 0f, obstacle.physicalObjectMagnitude, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    public void A_trigger_pass_breaks_at_any_speed(float speed)
    {
        var obstacle = rig.Obstacle(Vector3.Zero);
        var item = rig.Item(new Vector3(0f, 3f, 0f), new Vector3(0f, -speed, 0f));

        PropRig.Touch(obstacle, PropRig.ColliderOf(item));

        Assert.True(Broken(obstacle));
        // For the case with speed 0 this value can't tell a break from none, so the check of the
        // pieces above carries that case.
        Assert.Equal(speed, obstacle.physicalObjectMagnitude, 4);
    }

    [Fact]
    public void Only_the_thrown_item_breaks_it()
    {
        var obstacle = rig.Obstacle(Vector3.Zero);
        // Debris is sent by both ways of contact, since a pass needs no minimum speed and a knock
        // does.
        var debris = PropRig.Toucher(GameTags.Obstacle, new Vector3(0f, 3f, 0f));
        PropRig.Touch(obstacle, debris);
        PropRig.Knock(obstacle, debris);
        Assert.All(Pieces(obstacle), rb => Assert.True(rb.isKinematic));
    }

    [Fact]
    public void The_pieces_are_pushed_down_by_the_item_speed_and_forward_by_the_draws()
    {
        // With no explosion force, the velocity comes from the drawn impulse alone and can be
        // worked out exactly.
        var obstacle = rig.Obstacle(Vector3.Zero, tune: o => { o.explosionForce = 0; o.downForceModifier = 0.5f; });
        var item = rig.Item(new Vector3(0f, 3f, 0f), new Vector3(0f, -20f, 0f));
        // Lowest draws: r = 0.25 and z = 3, for each piece in turn.
        rig.Test.ForceDraws(_ => 0);

        PropRig.Touch(obstacle, PropRig.ColliderOf(item));

        // Impulse (0, -20 * 0.25 * 0.5, 3) on a body of mass 2.
        Assert.All(Pieces(obstacle), rb => Assert.Equal(new Vector3(0f, -1.25f, 1.5f), rb.velocity));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_break_records_the_pieces_and_they_settle_as_solid_debris(bool destroySelf)
    {
        var obstacle = rig.Obstacle(Vector3.Zero, tune: o => { o.destroySelf = destroySelf; o.setTriggerToFalseTime = 0.5f; });
        var recorders = obstacle.childrenTrackableTransforms;
        Assert.Equal(2, recorders.Length);
        // The recorders stay off until the break, so an intact obstacle records no poses for its
        // pieces.
        Assert.All(recorders, t => Assert.False(t.enabled));
        var item = rig.Item(new Vector3(0f, 3f, 0f), new Vector3(0f, -10f, 0f));
        // Recording must be running before the break, or the newly enabled recorders would have no
        // track to fill.
        rig.Tracker.Record();

        PropRig.Touch(obstacle, PropRig.ColliderOf(item));
        // Three frames are enough to store poses and well short of the 0.5 s settle, so the
        // colliders must still be triggers.
        rig.Host.StepFrames(3);

        Assert.All(recorders, t => Assert.True(t.enabled));
        Assert.All(recorders, t => Assert.NotEmpty(t.GetTrackData()));
        Assert.True(obstacle.collider!.isTrigger);
        Assert.All(obstacle.childrenColliders, c => Assert.True(c.isTrigger));

        // Counted on top of the three frames, this takes the time past the settle delay of 0.5 s.
        rig.Test.AdvanceSeconds(0.5f);
        Assert.All(obstacle.childrenColliders, c =>
        {
            Assert.False(c.isTrigger);
            Assert.Equal(GameLayers.Debris, c.gameObject.layer);
        });
        Assert.Equal(destroySelf, obstacle.gameObject.IsDestroyed);
        // The pieces have left the obstacle's hierarchy, so they outlive it even when it destroys
        // itself.
        Assert.All(Pieces(obstacle), rb => Assert.False(rb.IsDestroyed));
    }

    [Fact]
    public void A_second_pass_breaks_again_pushing_the_pieces_and_scheduling_a_second_settle()
    {
        // The obstacle has to survive its first settle to be passed through again, hence
        // `destroySelf` is off.
        var obstacle = rig.Obstacle(Vector3.Zero, tune: o => { o.destroySelf = false; o.explosionForce = 0; });
        var item = rig.Item(new Vector3(0f, 3f, 0f), new Vector3(0f, -10f, 0f));
        var collider = PropRig.ColliderOf(item);
        // Lowest draws make both pushes equal: 3 forward on a body of mass 2 adds 1.5, which
        // clears the margin of 1 tested below.
        rig.Test.ForceDraws(_ => 0);

        PropRig.Touch(obstacle, collider);
        var afterFirst = Pieces(obstacle).Select(rb => rb.velocity.Z).ToArray();
        rig.Test.AdvanceSeconds(0.5f);
        PropRig.Touch(obstacle, collider);
        var afterSecond = Pieces(obstacle).Select(rb => rb.velocity.Z).ToArray();

        for (var i = 0; i < afterFirst.Length; i++) Assert.True(afterSecond[i] > afterFirst[i] + 1f, $"piece {i} was not pushed again");
        // The passes are 0.5 s apart, so this check comes 1.1 s after the first and 0.6 s after
        // the second. With a delay near 1 s the first settle is over and the pending one belongs
        // to the second pass. The last check, 1.1 s after the second pass, finds none left.
        rig.Test.AdvanceSeconds(0.6f);
        Assert.True(obstacle.IsInvoking("SetChildrenCollidersIsTriggerToFalse"), "the second settle is still to come");
        rig.Test.AdvanceSeconds(0.5f);
        Assert.False(obstacle.IsInvoking("SetChildrenCollidersIsTriggerToFalse"));
    }

    [Fact]
    public void Idle_motions_stop_at_the_break()
    {
        var obstacle = rig.Obstacle(Vector3.Zero, tune: o =>
        {
            var sway = o.transform.GetChild(0).gameObject.AddComponent<DOTweenAnimation>();
            sway.endValue = new Vector3(0f, 1f, 0f);
            sway.isRelative = true;
            // The motion loops without end, so it can't finish by itself, and a missing tween
            // afterwards must come from the break.
            sway.loops = -1;
            sway.loopType = LoopType.Yoyo;
        });
        Assert.Single(obstacle.childrenTweenAnimations);
        rig.Host.StepFrames(10);
        var item = rig.Item(new Vector3(0f, 3f, 0f));

        PropRig.Touch(obstacle, PropRig.ColliderOf(item));

        Assert.Null(obstacle.childrenTweenAnimations[0].tween);
    }

    [Fact]
    public void An_item_falling_through_it_in_the_physics_breaks_it()
    {
        var obstacle = rig.Obstacle(new Vector3(0f, 0f, 0f));
        rig.Item(new Vector3(0f, 4f, 0f), new Vector3(0f, -15f, 0f));
        rig.Test.StepUntil(() => Broken(obstacle), 60, "the item to break the obstacle");
        // A range is used because the speed is taken at a contact found by the simulation and need
        // not be exactly the starting 15.
        Assert.InRange(obstacle.physicalObjectMagnitude, 10f, 16f);
    }
}
