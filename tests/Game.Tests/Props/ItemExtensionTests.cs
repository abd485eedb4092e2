/*
 * Each test puts one reaction component on a freshly built item and drives the item through throw,
 * burst, recording and playback. The burst looks are followed in both lives: they apply at
 * `Destroy`, are undone when a playback starts, and apply again when the tracker's clock reaches
 * the recorded burst. The joints and the showcase spin respond to `SetKinematic` instead. Times
 * are advanced to just before and just after a deadline, so the order and length of the steps are
 * part of what is tested.
 */
using Haldmoor;

/// <summary>The items' own reactions: the burst looks, the joints' break force, the showcase spin.</summary>
public sealed class ItemExtensionTests : IDisposable
{
    private readonly PropRig rig = new();

    public void Dispose() => rig.Dispose();

    private Tracker Tracker => rig.Tracker;

    /// <summary>An item with <typeparamref name="T"/> on it, set up by <paramref name="tune"/>, started.</summary>
    private (PhysicalObject po, T ext) Item<T>(Action<T, GameObject>? tune = null, float height = 0f) where T : Component, new()
    {
        var built = ItemRig.Build("Item", new Vector3(0f, height, 0f), null, withPart: true);
        // The component is added and tuned before the first step, so that it starts with its
        // fields already set. What it collects or works out at the start, such as renderers or the
        // extra joint force, depends on this.
        var ext = built.Po.gameObject.AddComponent<T>();
        tune?.Invoke(ext, built.Po.gameObject);
        rig.Host.Step();
        return (built.Po, ext);
    }

    private static GameObject Child(GameObject parent, string name, bool active = true)
    {
        var go = new GameObject(name, parent.transform);
        go.SetActive(active);
        return go;
    }

    [Fact]
    public void A_reaction_applies_once_per_playback_and_again_after_going_idle()
    {
        GameObject lid = null!;
        // The child can only be made once the item exists, so the callback both creates it and
        // hands it out to the test.
        var (po, _) = Item<DeactivateObjectsOnDestroyPhysicalObjectExtension>((ext, go) => ext.objectsToDeactivate = [lid = Child(go, "Lid")]);
        Tracker.Record();
        rig.Test.AdvanceSeconds(0.6f);
        // The burst lands at about 0.6 s and the recording runs on to about 1 s, leaving room to
        // start a playback after the burst.
        po.Destroy(false);
        Assert.False(lid.activeSelf);
        rig.Test.AdvanceSeconds(0.4f);
        Tracker.Stop();

        // A playback that begins after the burst applies it at its first step.
        Tracker.CurrentTime = 0.8f;
        // The clock stands at 0.8, already past the burst at 0.6. The whole look is still shown
        // first, and the next step takes it away.
        Tracker.Play();
        Assert.True(lid.activeSelf, "the intact look is shown for the playback");
        rig.Host.Step();
        Assert.False(lid.activeSelf);

        // Within one playback it is not applied again.
        lid.SetActive(true);
        rig.Host.Step();
        Assert.True(lid.activeSelf);

        // Paused and played on without going idle: the look is restored and nothing applies it again.
        Tracker.Pause();
        Tracker.CurrentTime = 0f;
        Tracker.Play();
        // One second from 0 runs past the burst at 0.6, yet the lid stays: a pause does not clear
        // the mark that the reaction has been applied.
        rig.Test.AdvanceSeconds(1f);
        Assert.True(lid.activeSelf);

        // A stop goes idle: the next playback applies it again, at the moment of the burst.
        Tracker.Stop();
        Tracker.Play();
        rig.Test.StepUntil(() => !lid.activeSelf, 60, "the burst in the second playback");
        // The burst may show only at the first step that reaches 0.6, so up to one and a half
        // steps of lateness are allowed.
        Assert.InRange(Tracker.CurrentTime, 0.6f, 0.6f + PropRig.Step * 1.5f);
    }

    [Fact]
    public void The_replace_reaction_swaps_the_looks_and_shows_the_whole_one_when_recording_starts()
    {
        SkinnedMeshRenderer whole = null!;
        MeshRenderer broken = null!;
        var (po, _) = Item<ReplaceObjectsOnDestroyPhysicalObjectExtension>((ext, go) =>
        {
            whole = Child(go, "Whole").AddComponent<SkinnedMeshRenderer>();
            broken = Child(go, "Broken").AddComponent<MeshRenderer>();
            ext.replaceFrom = whole;
            ext.replaceTo = [broken];
        });
        // Turned on by hand so that the start of recording has something to undo.
        broken.enabled = true;
        Tracker.Record();
        Assert.True(whole.enabled);
        Assert.False(broken.enabled);
        rig.Test.AdvanceSeconds(0.2f);
        po.Destroy(true);
        Assert.False(whole.enabled);
        Assert.True(broken.enabled);
        rig.Test.AdvanceSeconds(0.3f);
        Tracker.Stop();
        Tracker.Play();
        // The whole look is back at once on `Play`, before any step; the next 0.3 s pass the burst
        // at 0.2.
        Assert.True(whole.enabled);
        rig.Test.AdvanceSeconds(0.3f);
        Assert.True(broken.enabled);
    }

    [Fact]
    public void The_donut_splashes_where_it_burst_and_its_blot_grows_to_8_by_8()
    {
        GameObject splash = null!, blot = null!;
        var (po, donut) = Item<DonutPhysicalObjectExtension>((ext, go) =>
        {
            Child(go, "Dough").AddComponent<SkinnedMeshRenderer>();
            ext.particleSystem = splash = Child(go, "Splash", active: false);
            ext.blot = blot = Child(go, "Blot");
            blot.transform.localScale = Vector3.Zero;
        }, height: 10f);
        Assert.Single(donut.childrenSkinnedMeshRenderers);
        // The item is tilted so that the splash can be seen to drop the tilt: once it has no
        // parent, an identity local rotation is its world rotation too.
        po.transform.rotation = Rotations.Euler(30f, 40f, 0f);
        po.Destroy(false);

        Assert.False(donut.childrenSkinnedMeshRenderers[0].enabled);
        Assert.True(splash.activeSelf);
        Assert.Null(splash.transform.parent);
        Assert.Equal(Quaternion.Identity, splash.transform.localRotation);
        rig.Test.AdvanceSeconds(0.26f);
        // The growth is fast at first: 6 of the final 8 is reached after about a quarter of a
        // second. The height ends at 4, not 8.
        Assert.Equal(6f, blot.transform.localScale.X, 1);
        rig.Test.AdvanceSeconds(2f);
        Assert.Equal(new Vector3(8f, 4f, 8f), blot.transform.localScale);
    }

    [Fact]
    public void The_transformer_sparks_until_it_bursts_and_leaves_its_electric_explosion_in_the_world()
    {
        GameObject sparks = null!, explosion = null!;
        var (po, _) = Item<ElectricTransformerPhysicalObjectExtension>((ext, go) =>
        {
            ext.electricVFX = [sparks = Child(go, "Sparks")];
            ext.electricExplosion = explosion = Child(go, "Electric Explosion", active: false);
        });
        Tracker.Record();
        rig.Test.AdvanceSeconds(0.2f);
        po.Destroy(true);
        Assert.False(sparks.activeSelf);
        Assert.True(explosion.activeSelf);
        // Without a parent the explosion no longer follows the item or depends on it.
        Assert.Null(explosion.transform.parent);
        rig.Test.AdvanceSeconds(0.3f);
        Tracker.Stop();
        Tracker.Play();
        // Starting the playback reverses both switches, although the explosion has left the item's
        // hierarchy. They flip again after 0.2 s.
        Assert.True(sparks.activeSelf);
        Assert.False(explosion.activeSelf);
        rig.Test.AdvanceSeconds(0.3f);
        Assert.True(explosion.activeSelf);
    }

    [Fact]
    public void Reactions_of_a_gone_item_part_no_longer_listen()
    {
        GameObject sparks = null!;
        var (po, ext) = Item<ElectricTransformerPhysicalObjectExtension>((e, go) => e.electricVFX = [sparks = Child(go, "Sparks")]);
        var spin = po.gameObject.AddComponent<RotateUntilDropPhysicalObjectExtension>();
        rig.Host.Step();
        EngineObject.Destroy(ext);
        EngineObject.Destroy(spin);
        // A step runs after the removal and before the burst, so the components are gone when the
        // item's events fire.
        rig.Host.Step();
        po.Destroy(false);
        po.SetKinematic(false);
        // Either value would have changed if a handler were still attached: a burst turns the
        // sparks off, and `SetKinematic` clears `rotate`.
        Assert.True(sparks.activeSelf);
        Assert.True(spin.rotate);
    }

    [Theory]
    [InlineData(500f, 1000f, 300f, 300f)]   // the extra is capped
    [InlineData(200f, 1000f, 300f, 200f)]
    [InlineData(-100f, 1000f, 300f, 0f)]    // never below nothing
    public void The_joints_hold_999999_until_3_s_after_the_throw_then_the_height_force(float height, float perThousand, float max, float extra)
    {
        var (po, joints) = Item<JointsUserPhysicalObjectExtension>((j, _) =>
        {
            j.startBreakForce = 100f;
            j.additiveBreakForceOnHigh = perThousand;
            j.maxBreakForce = max;
        }, height);
        var joint = po.GetComponentInChildren<Joint>()!;
        // The extra is height / 1000 * `perThousand`, held between 0 and `max`. Height 500 gives
        // 500 and is cut to 300, 200 stays 200, and -100 becomes 0. With the base of 100 the
        // joints end at 400, 300 and 100.
        Assert.Equal(extra, joints.additiveBreakForce, 3);
        Assert.Equal(999999f, joint.breakForce);

        po.SetKinematic(false);
        Assert.False(joints.kinematic);
        // 2.98 s and then 0.04 s more put one check on each side of the 3 s mark.
        rig.Test.AdvanceSeconds(2.98f);
        Assert.Equal(999999f, joint.breakForce);
        rig.Test.AdvanceSeconds(0.04f);
        Assert.Equal(100f + extra, joint.breakForce, 3);
    }

    [Fact]
    public void An_item_destroyed_within_3_s_keeps_its_joints_unbreakable_until_the_scheduled_step()
    {
        var (po, joints) = Item<JointsUserPhysicalObjectExtension>((j, _) => j.startBreakForce = 50f);
        var joint = po.GetComponentInChildren<Joint>()!;
        po.SetKinematic(false);
        rig.Test.AdvanceSeconds(1f);
        po.Destroy(false);
        // This is 2.5 s after the throw, so the change of force is still pending: the burst
        // neither brings it forward nor cancels it. Another 0.6 s reaches 3.1 s, and at height 0
        // there is no extra to add to the 50.
        rig.Test.AdvanceSeconds(1.5f);
        Assert.Equal(999999f, joint.breakForce);
        Assert.True(joints.IsInvoking("ApplyBreakForce"));
        rig.Test.AdvanceSeconds(0.6f);
        Assert.Equal(50f, joint.breakForce);
    }

    [Fact]
    public void The_showcase_spin_turns_50_degrees_a_second_and_stops_for_good_at_the_throw()
    {
        var (po, spin) = Item<RotateUntilDropPhysicalObjectExtension>();
        po.transform.eulerAngles = new Vector3(10f, 0f, 0f);
        rig.Test.AdvanceSeconds(1f);
        var e = po.transform.eulerAngles;
        Assert.Equal(50f, e.Y, 1);
        // The tilt of 10 stays, as it does in a turn about the world's upright axis. A turn about
        // the item's own tilted axis would change it.
        Assert.Equal(10f, e.X, 2);

        // Even `true` ends the spin, so it is the call that counts and not whether the item is set
        // free.
        po.SetKinematic(true);
        Assert.False(spin.rotate);
        var at = po.transform.rotation;
        rig.Test.AdvanceSeconds(1f);
        Assert.Equal(at, po.transform.rotation);
    }
}
