/*
 * Compares the looks of an item and three props across live play, playback and stop. `Item` puts
 * every burst reaction on one object, and `Burstable.Look` turns their state into one line, so a
 * single comparison covers them all. The awning, the target and the explosive are hit by hand at
 * known times in the recording. Playbacks are then stopped before and after those times, and both
 * must end in the same live state. The order of hits, burst and stops fixes which look is due at
 * each check.
 */
using Haldmoor;

/// <summary>
/// A playback shows only what was recorded (no burst look for an item that never burst), and stopping
/// it gives every recorded prop back the look it had live.
/// </summary>
public sealed class PlaybackLookTests : IDisposable
{
    private readonly PropRig rig = new();

    public void Dispose() => rig.Dispose();

    private Tracker Tracker => rig.Tracker;

    private static GameObject Child(GameObject parent, string name, bool active = true)
    {
        var go = new GameObject(name, parent.transform);
        go.SetActive(active);
        return go;
    }

    /// <summary>The item with every burst reaction on it, and what each reaction switches.</summary>
    private sealed record Burstable(PhysicalObject Po, SkinnedMeshRenderer Dough, GameObject Splash, GameObject Blot, GameObject Sparks,
        GameObject Electric, SkinnedMeshRenderer Whole, MeshRenderer Broken, GameObject Lid)
    {
        /// <summary>Each part's look, burst or whole, in one line for the assertions.</summary>
        public string Look() =>
            $"dough {Dough.enabled}, splash {Splash.activeSelf}, blot {Blot.transform.localScale.X:0.##}, sparks {Sparks.activeSelf}, "
            + $"electric {Electric.activeSelf}, whole {Whole.enabled}, broken {Broken.enabled}, lid {Lid.activeSelf}";
    }

    private Burstable Item()
    {
        var go = ItemRig.Build("Item", new Vector3(0f, 10f, 0f), null, withPart: false).Po.gameObject;
        var dough = Child(go, "Dough").AddComponent<SkinnedMeshRenderer>();
        var splash = Child(go, "Splash", active: false);
        var blot = Child(go, "Blot");
        blot.transform.localScale = Vector3.Zero;
        var donut = go.AddComponent<DonutPhysicalObjectExtension>();
        donut.particleSystem = splash;
        donut.blot = blot;
        var sparks = Child(go, "Sparks");
        var electric = Child(go, "Electric Explosion", active: false);
        var transformer = go.AddComponent<ElectricTransformerPhysicalObjectExtension>();
        transformer.electricVFX = [sparks];
        transformer.electricExplosion = electric;
        var whole = Child(go, "Whole Look").AddComponent<MeshRenderer>();
        var wholeSkin = whole.gameObject.AddComponent<SkinnedMeshRenderer>();
        var broken = Child(go, "Broken Look").AddComponent<MeshRenderer>();
        // Off from the start, because the first check expects the whole look before anything has
        // been recorded.
        broken.enabled = false;
        var replace = go.AddComponent<ReplaceObjectsOnDestroyPhysicalObjectExtension>();
        replace.replaceFrom = wholeSkin;
        replace.replaceTo = [broken];
        var lid = Child(go, "Lid");
        go.AddComponent<DeactivateObjectsOnDestroyPhysicalObjectExtension>().objectsToDeactivate = [lid];
        // One step after all the reactions are set up lets them start together with their fields
        // filled in.
        rig.Host.Step();
        return new Burstable(go.GetComponent<PhysicalObject>()!, dough, splash, blot, sparks, electric, wholeSkin, broken, lid);
    }

    /// <summary>
    /// Must match the wording and number format of `Look` exactly; the blot's scale is printed with
    /// at most two decimals, so zero reads as 0.
    /// </summary>
    private const string WholeLook = "dough True, splash False, blot 0, sparks True, electric False, whole True, broken False, lid True";

    [Fact]
    public void A_recording_without_a_burst_plays_back_whole_and_stops_whole()
    {
        var item = Item();
        Assert.Equal(WholeLook, item.Look());
        Tracker.Record();
        rig.Test.AdvanceSeconds(1f);
        Tracker.Stop();

        Tracker.CurrentTime = 0f;
        Tracker.Play();
        // Checked after each step, so a burst look that flashes up for a single frame is caught
        // too.
        for (var i = 0; i < 30; i++)
        {
            rig.Host.Step();
            Assert.Equal(WholeLook, item.Look());
        }
        // Stopping gives back the live look, which for this item is still the whole one.
        Tracker.Stop();
        rig.Host.Step();
        Assert.Equal(WholeLook, item.Look());
    }

    [Fact]
    public void Stopping_a_playback_gives_every_recorded_prop_its_live_look_back()
    {
        var item = Item();
        var awning = Awning();
        var target = MakeTarget();
        var (gas, boom) = Explosive();
        // A second item, used only as the collider that touches the props; the item under test is
        // burst separately.
        var itemCollider = PropRig.ColliderOf(rig.Item(new Vector3(0f, 50f, 0f)));

        Tracker.Record();
        // The timeline from here: the props are hit at 0.3 s, the item bursts at 0.6 s and the
        // recording stops at 3.1 s.
        rig.Test.AdvanceSeconds(0.3f);
        PropRig.Touch(awning, itemCollider);
        PropRig.Touch(target, itemCollider);
        PropRig.Touch(gas, itemCollider);
        rig.Test.AdvanceSeconds(0.3f);
        item.Po.Destroy(false);
        rig.Test.AdvanceSeconds(2.5f); // the blot has spread all the way
        Tracker.Stop();
        // Kept as the reference that each stopped playback has to return to.
        var live = item.Look();
        Assert.Equal("dough False, splash True, blot 8, sparks False, electric True, whole False, broken True, lid False", live);
        // One hit adds the awning's step of 40, and a hit target shrinks to nothing.
        Assert.Equal(40f, Weight(awning));
        Assert.Equal(Vector3.Zero, target.transform.localScale);
        Assert.True(boom.activeSelf);

        // Stopped in the middle of the playback, before any of it happened again there.
        Tracker.CurrentTime = 0f;
        Tracker.Play();
        // 0.1 s is before the hits at 0.3, so every prop must show its untouched state here.
        rig.Test.AdvanceSeconds(0.1f);
        Assert.Equal(WholeLook, item.Look());
        Assert.Equal(0f, Weight(awning));
        Assert.Equal(new Vector3(2f, 1f, 2f), target.transform.localScale);
        Assert.False(boom.activeSelf);
        // This playback never reached a hit or the burst, so the live look can't come from events
        // played again; it has to be restored from what was kept.
        Tracker.Stop();
        rig.Host.Step();
        Assert.Equal(live, item.Look());
        Assert.Equal(40f, Weight(awning));
        Assert.Equal(Vector3.Zero, target.transform.localScale);
        Assert.True(boom.activeSelf);

        // Stopped after the whole playback, with the blot spreading anew: the same.
        Tracker.CurrentTime = 0f;
        Tracker.Play();
        // 0.7 s is past the burst at 0.6, so the blot is about 0.1 s into its growth and must lie
        // strictly between 0 and 8.
        rig.Test.AdvanceSeconds(0.7f);
        Assert.True(item.Blot.transform.localScale.X is > 0f and < 8f, $"the blot spreads again: {item.Blot.transform.localScale}");
        Tracker.Stop();
        // Half a second more would reveal a spread still running from the playback, which would
        // pull the blot away from its live 8.
        rig.Test.AdvanceSeconds(0.5f);
        Assert.Equal(live, item.Look());
        Assert.Equal(40f, Weight(awning));
        Assert.Equal(Vector3.Zero, target.transform.localScale);
        Assert.True(boom.activeSelf);

        // Live again, the awning takes the next dent.
        PropRig.Touch(awning, itemCollider);
        // 40 + 40 = 80 shows that the dent counts on from the restored live value; counting from
        // an awning reset to 0 would give 40.
        Assert.Equal(80f, Weight(awning));
    }

    private BlendablePart Awning()
    {
        var mesh = Mesh.Box(1f);
        // The shape needs one offset per vertex, but all of them are zero: the test reads the
        // weight and never looks at the deformed mesh.
        mesh.AddBlendShape(new BlendShape("Dent", new Vector3[mesh.vertexCount]));
        var go = new GameObject("Awning");
        go.transform.position = new Vector3(100f, 0f, 0f); // away from the items, which only the test makes touch it
        var renderer = go.AddComponent<SkinnedMeshRenderer>();
        renderer.sharedMesh = mesh;
        go.AddComponent<BoxCollider>().isTrigger = true;
        var part = go.AddComponent<BlendablePart>();
        part.skinnedMeshRenderer = renderer;
        part.addWeightOnHit = 40;
        // The awning answers to this tag, so the touching collider has to belong to a thrown item.
        part.colliderTag = GameTags.PhysicalObject;
        rig.Host.Step();
        return part;
    }

    private static float Weight(BlendablePart p) => p.skinnedMeshRenderer.GetBlendShapeWeight(0);

    private Target MakeTarget()
    {
        var go = new GameObject("Target");
        // Each prop stands 100 units from the next, so none can touch another by accident.
        go.transform.position = new Vector3(200f, 0f, 0f);
        // An uneven scale other than 1 shows that playback brings back the target's own size and
        // not a default one.
        go.transform.localScale = new Vector3(2f, 1f, 2f);
        go.AddComponent<BoxCollider>().isTrigger = true;
        var target = go.AddComponent<Target>();
        rig.Host.Step();
        return target;
    }

    private (ExplosionFXTrigger prop, GameObject fx) Explosive()
    {
        var go = new GameObject("Gas");
        go.transform.position = new Vector3(300f, 0f, 0f);
        go.AddComponent<BoxCollider>().isTrigger = true;
        var fx = new GameObject("Boom", go.transform);
        // The effect is off before the component starts, so finding it active later means that the
        // hit switched it on.
        fx.SetActive(false);
        var prop = go.AddComponent<ExplosionFXTrigger>();
        prop.explosion = fx;
        rig.Host.Step();
        return (prop, fx);
    }
}
