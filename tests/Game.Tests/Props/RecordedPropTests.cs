/*
 * Drives a dentable part, an explosive prop and a shrinking target through hits, then through the
 * replay of those hits. Each test builds its prop with a helper, starts the tracker's recording,
 * calls the prop's contact handler directly through PropRig and notes the tracker's time at the
 * hit. Replay() then rewinds to zero, and the test checks that the prop looks unhit there and
 * changes again at the noted time. All of them share one rig, whose frames are 0.02 s long, and
 * the time tolerances are counted in those steps.
 */
using Haldmoor;

/// <summary>The dent, the explosion and the target, live and in the replay.</summary>
public sealed class RecordedPropTests : IDisposable
{
    private readonly PropRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The item floats 50 units above the props, with gravity off, so no contact comes from the
    /// simulation and the explicit Touch calls are the hits.
    /// </summary>
    private Collider ItemCollider() => PropRig.ColliderOf(rig.Item(new Vector3(0f, 50f, 0f)));

    /// <summary>Stops the recording and plays it back from the start, as the replay does with its last seconds.</summary>
    private void Replay()
    {
        // The callers assert right after this, without stepping, so the state at time zero must
        // already be applied when Play returns.
        rig.Tracker.Stop();
        rig.Tracker.CurrentTime = 0f;
        rig.Tracker.Play();
    }

    /// <summary>
    /// Without onDestroyOf the part dents on contact; with it, it ignores contacts and dents when
    /// that object is destroyed. The fields are set before the step, so they are in place when the
    /// part first runs.
    /// </summary>
    private BlendablePart Awning(int addWeightOnHit = 40, PhysicalObject? onDestroyOf = null)
    {
        var mesh = Mesh.Box(1f);
        // One zero offset per vertex: the shape has a weight the tests can read but moves no
        // geometry.
        mesh.AddBlendShape(new BlendShape("Dent", new Vector3[mesh.vertexCount]));
        var go = new GameObject("Awning");
        var renderer = go.AddComponent<SkinnedMeshRenderer>();
        renderer.sharedMesh = mesh;
        go.AddComponent<BoxCollider>().isTrigger = true;
        var part = go.AddComponent<BlendablePart>();
        part.skinnedMeshRenderer = renderer;
        part.addWeightOnHit = addWeightOnHit;
        part.colliderTag = GameTags.PhysicalObject;
        part.onDestroyOnly = onDestroyOf is not null;
        part.physicalObject = onDestroyOf;
        rig.Host.Step();
        return part;
    }

    private static float Weight(BlendablePart p) => p.skinnedMeshRenderer.GetBlendShapeWeight(0);

    /// <summary>
    /// The logical weight is not capped: 3 x 40 = 120 in currentWeight, while the renderer shows
    /// 100. The replay does not climb through 40 and 80 at the earlier hits; it stays at 0 and
    /// jumps to 100 at the third.
    /// </summary>
    [Fact]
    public void Three_hits_of_40_dent_to_100_and_the_replay_shows_it_at_the_third_hit_at_once()
    {
        var awning = Awning();
        var item = ItemCollider();
        rig.Tracker.Record();
        foreach (var _ in Enumerable.Range(0, 3))
        {
            rig.Test.AdvanceSeconds(0.3f);
            PropRig.Touch(awning, item);
        }
        var lastHit = rig.Tracker.CurrentTime;
        rig.Test.AdvanceSeconds(0.5f);
        Assert.Equal(120, awning.currentWeight);
        Assert.Equal(100f, Weight(awning));

        Replay();
        Assert.Equal(0f, Weight(awning));
        rig.Test.StepUntil(() => Weight(awning) > 0f, 200, "the dent in the replay");
        Assert.Equal(100f, Weight(awning));
        // One step for the frame in which the change becomes visible, plus half a step for
        // rounding: 0.03 s after the hit at the latest.
        Assert.InRange(rig.Tracker.CurrentTime, lastHit, lastHit + PropRig.Step * 1.5f);

        // Replayed, the part takes no new dents.
        PropRig.Touch(awning, item);
        Assert.Equal(120, awning.currentWeight);
    }

    /// <summary>
    /// Weight 30 predates the recording, so rewinding must not reset it to 0. The last 0.6 s of
    /// playback outlast the 0.5 s recorded, which covers the end of the replay too.
    /// </summary>
    [Fact]
    public void A_dent_made_before_the_recording_stays_through_the_replay()
    {
        var awning = Awning(addWeightOnHit: 30);
        PropRig.Touch(awning, ItemCollider());
        rig.Test.AdvanceSeconds(0.1f);
        rig.Tracker.Record();
        rig.Test.AdvanceSeconds(0.5f);
        Replay();
        Assert.Equal(30f, Weight(awning));
        rig.Test.AdvanceSeconds(0.6f);
        Assert.Equal(30f, Weight(awning));
    }

    [Fact]
    public void Only_contacts_with_the_collider_tag_dent_and_a_part_for_the_burst_only_waits_for_it()
    {
        var awning = Awning();
        PropRig.Touch(awning, PropRig.Toucher(GameTags.Obstacle, Vector3.Zero));
        Assert.Equal(0, awning.currentWeight);

        var item = rig.Item(new Vector3(0f, 50f, 0f));
        var onBurst = Awning(onDestroyOf: item);
        // One destroyed before the burst has let go of the item's event.
        var gone = Awning(onDestroyOf: item);
        // The step lets the destruction take effect before the item bursts; otherwise this part
        // could still be listening.
        EngineObject.Destroy(gone.gameObject);
        rig.Host.Step();

        // The tag is the right one here, so the zero comes from the burst-only setting and not
        // from the tag check.
        PropRig.Touch(onBurst, PropRig.ColliderOf(item));
        Assert.Equal(0, onBurst.currentWeight);
        // The burst adds one normal hit, 40, to the part still listening.
        item.Destroy(false);
        Assert.Equal(40, onBurst.currentWeight);
        Assert.Equal(0, gone.currentWeight);
    }

    /// <summary>
    /// The effect starts as an inactive child of the prop, and the step gives the prop its chance
    /// to detach it.
    /// </summary>
    private (ExplosionFXTrigger prop, GameObject fx) Explosive()
    {
        var go = new GameObject("Gas");
        go.AddComponent<BoxCollider>().isTrigger = true;
        var fx = new GameObject("Boom", go.transform);
        fx.SetActive(false);
        var prop = go.AddComponent<ExplosionFXTrigger>();
        prop.explosion = fx;
        rig.Host.Step();
        return (prop, fx);
    }

    /// <summary>
    /// Mass 1 makes an impulse equal to the velocity it causes, and the colliders share one centre,
    /// so each of them is pushed in the same direction.
    /// </summary>
    private static Rigidbody Body(Vector3 at, int colliders)
    {
        var go = new GameObject("Body");
        go.transform.position = at;
        for (var i = 0; i < colliders; i++) go.AddComponent<SphereCollider>().radius = 0.2f;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 1f;
        rb.useGravity = false;
        return rb;
    }

    [Fact]
    public void It_explodes_once_pushing_each_body_once_per_collider_in_reach()
    {
        var (prop, fx) = Explosive();
        // Built as a child of the prop, the effect stands at the scene root after the first step.
        Assert.Null(fx.transform.parent);
        var one = Body(new Vector3(10f, 0f, 0f), colliders: 1);
        var two = Body(new Vector3(-10f, 0f, 0f), colliders: 2);
        var far = Body(new Vector3(0f, 0f, 30f), colliders: 1);
        rig.Host.Step();
        var item = ItemCollider();

        // Both contact paths fire. A second explosion from the knock would double the velocities
        // checked below.
        PropRig.Touch(prop, item);
        PropRig.Knock(prop, item);

        Assert.True(prop.exploded);
        Assert.True(fx.activeSelf);
        // Half the force at half the radius, away from a point 1 below the prop, as an impulse on mass 1.
        var expected = Vector3.Normalize(new Vector3(10f, 1f, 0f)) * 100f;
        // Normalized, (10, 1, 0) times 100 is about (99.5, 9.95, 0). The body with two colliders
        // gets twice that, mirrored in X, and the one 30 away gets nothing.
        AssertNear(expected, one.velocity);
        AssertNear(new Vector3(-expected.X, expected.Y, 0f) * 2f, two.velocity);
        Assert.Equal(Vector3.Zero, far.velocity);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void The_replay_shows_the_explosion_at_its_recorded_moment()
    {
        var (prop, fx) = Explosive();
        var item = ItemCollider();
        rig.Tracker.Record();
        rig.Test.AdvanceSeconds(0.5f);
        PropRig.Touch(prop, item);
        var at = rig.Tracker.CurrentTime;
        rig.Test.AdvanceSeconds(0.5f);

        Replay();
        Assert.False(fx.activeSelf);
        // The effect is due about 25 steps in, so the limit of 100 only stops a replay that never
        // shows it.
        rig.Test.StepUntil(() => fx.activeSelf, 100, "the explosion in the replay");
        Assert.InRange(rig.Tracker.CurrentTime, at, at + PropRig.Step * 1.5f);
        Assert.True(prop.exploded);
    }

    private Target MakeTarget()
    {
        var go = new GameObject("Target");
        // An uneven scale other than one shows that the replay restores the target's own scale and
        // not a default.
        go.transform.localScale = new Vector3(2f, 1f, 2f);
        go.AddComponent<BoxCollider>().isTrigger = true;
        var target = go.AddComponent<Target>();
        rig.Host.Step();
        return target;
    }

    [Fact]
    public void A_target_shrinks_away_in_015_s_and_is_whole_again_when_the_replay_starts()
    {
        var target = MakeTarget();
        var item = ItemCollider();
        rig.Tracker.Record();
        rig.Test.AdvanceSeconds(0.4f);
        // A contact with the wrong tag must not start the tween, which would also spoil the
        // recorded moment.
        PropRig.Touch(target, PropRig.Toucher(GameTags.Obstacle, Vector3.Zero, withBody: true));
        Assert.Null(target.animTweener);
        PropRig.Touch(target, item);
        var at = rig.Tracker.CurrentTime;
        rig.Test.AdvanceSeconds(0.1f);
        Assert.True(target.transform.localScale.X is > 0f and < 2f, $"shrinking: {target.transform.localScale}");
        // 0.1 + 0.06 = 0.16 s, just past the 0.15 s the shrink takes.
        rig.Test.AdvanceSeconds(0.06f);
        Assert.Equal(Vector3.Zero, target.transform.localScale);
        rig.Test.AdvanceSeconds(0.3f);

        Replay();
        Assert.Equal(new Vector3(2f, 1f, 2f), target.transform.localScale);
        rig.Test.StepUntil(() => target.transform.localScale.X < 2f, 100, "the shrink in the replay");
        // One step more than the other props are allowed, because the scale only drops below 2
        // once the tween has advanced.
        Assert.InRange(rig.Tracker.CurrentTime, at, at + PropRig.Step * 2.5f);
        rig.Test.AdvanceSeconds(0.2f);
        Assert.Equal(Vector3.Zero, target.transform.localScale);
    }
}
