/*
 * Builds a small stage high above the level and breaks three props on it, one after another, in a
 * single window test. For each prop the camera is moved and left to settle, a picture is taken,
 * the prop's trigger listener is called directly with the item's collider, and a second picture
 * follows some frames later. The test checks the prop's own state and also that enough sampled
 * pixels changed between the two pictures. The tracker records from before the first break until
 * the recorder's panel is stopped at the end.
 */
using Haldmoor;

/// <summary>
/// The props in a real window (run under xvfb-run -a), on a stage of their own above the level: debris flying
/// off a balcony, a dented awning, a gas van going off, and the recorder's panel. Set ROOFTOP_SHOTS to a
/// folder to keep the pictures.
/// </summary>
public sealed class PropsWindowTests
{
    /// <summary>
    /// Props and cameras are placed relative to this point, 400 up, which keeps the level itself
    /// away from the pictures.
    /// </summary>
    private static readonly Vector3 Stage = new(0f, 400f, 0f);

    /// <summary>How many of the sampled pixels of two pictures differ clearly.</summary>
    private static int Differing(string a, string b)
    {
        var x = Raylib_cs.Raylib.LoadImage(a);
        var y = Raylib_cs.Raylib.LoadImage(b);
        try
        {
            var n = 0;
            // Every fourth pixel in both directions is compared, so a 540 x 960 picture gives 135
            // x 240 = 32400 samples, and the limits in the test are counts of these samples. The
            // bounds come from the first picture, so both must have the same size.
            for (var py = 0; py < x.Height; py += 4)
            for (var px = 0; px < x.Width; px += 4)
            {
                var p = Raylib_cs.Raylib.GetImageColor(x, px, py);
                var q = Raylib_cs.Raylib.GetImageColor(y, px, py);
                // The three channel differences are summed, so a slight flicker in shade of up to
                // 30 in total does not count as a change.
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 30) n++;
            }
            return n;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(x);
            Raylib_cs.Raylib.UnloadImage(y);
        }
    }

    /// <summary>
    /// The unit box is stretched by the scale, so size is the full width, height and depth, and the
    /// point given is the centre.
    /// </summary>
    private static GameObject Block(string name, Vector3 at, Vector3 size, Color color, int layer)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = at;
        go.transform.localScale = size;
        MeshRenderer.Create(go, Mesh.Box(1f), new Material(color));
        go.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>
    /// Returns the root of the new instance. The component that takes the hit may sit deeper, so
    /// callers search the children for it.
    /// </summary>
    private static GameObject Place(string path, Vector3 at)
    {
        var go = EngineObject.Instantiate(Resources.Load<Template>(path));
        go.transform.position = at;
        return go;
    }

    [WindowFact]
    public void Debris_a_dented_awning_an_explosion_and_the_recorder_panel_show_in_the_window()
    {
        using var game = GameTestHost.InWindow("props", tipShown: true);
        var runtime = game.Runtime;
        var window = game.Window.Window;
        // The local function hides the Path type inside this method, so the type has to be written
        // with its namespace.
        string Path(string name) => System.IO.Path.Combine(game.Window.ShotsFolder, name + ".png");
        for (var i = 0; i < 10; i++) window.Step();
        // The menu is hidden so that its screen does not cover the props or add changes of its own
        // to the pictures.
        SceneManager.GetActiveScene().GetRootGameObjects().Single(g => g.name == MenuScreen.RootName).SetActive(false);

        void Shoot(string name) => game.Window.Shoot(name);
        void Steps(int n) { for (var i = 0; i < n; i++) window.Step(); }

        // Centred half a unit down and one unit thick, the ground has its top exactly at stage
        // height. The wall, centred at 6 and 12 high, stands on it with its face at z 0, where the
        // balconies are placed.
        Block("Stage Ground", Stage + new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 40f), new Color(0.55f, 0.56f, 0.58f), GameLayers.Ground);
        Block("Stage Wall", Stage + new Vector3(0f, 6f, -0.5f), new Vector3(40f, 12f, 1f), new Color(0.86f, 0.80f, 0.70f), GameLayers.Building);
        var balcony = Place("Obstacles/BalconyBlue", Stage + new Vector3(-6f, 5f, 0f)).GetComponentInChildren<DestroyableObstacle>()!;
        var awning = Place("Obstacles/BalconyRed", Stage + new Vector3(2f, 4f, 0f)).GetComponentInChildren<BlendablePart>()!;
        var van = Place("Obstacles/Car/GasVan", Stage + new Vector3(10f, 0f, 8f));
        van.transform.rotation = Rotations.Euler(0f, 90f, 0f);
        var gas = van.GetComponentInChildren<ExplosionFXTrigger>()!;

        var cameras = InjectionSystem.For(runtime).SceneContainer!.Resolve<ICameraService>();
        cameras.ActivateCamera(3);
        // Has to finish before a "before" picture is taken. Otherwise the camera's own movement
        // would count as a difference between the two pictures.
        void Look(Vector3 from, Vector3 at)
        {
            cameras.SetCameraPosition(from);
            cameras.SetCameraRotation(Rotations.LookRotation(at - from, Vector3.UnitY));
            Steps(45); // the camera blend
        }

        // The item, fast, through the balcony: its pieces fly off.
        var item = (PhysicalObject)PhysicalObject.instance;
        // The item must be a moving body for the velocity set below to mean anything. It waits
        // well away from the props, since the hits are made by calling the listeners and not by
        // contact.
        item.SetKinematic(false);
        item.transform.position = Stage + new Vector3(0f, 30f, 30f);
        var itemCollider = item.GetComponent<Collider>()!;
        Look(Stage + new Vector3(-17f, 9f, 12f), Stage + new Vector3(-6f, 4f, 1f));
        Shoot("props-before");
        Tracker.Instance!.Record();
        // The speed is set right before the call, with no step between, so the balcony meets an
        // item moving at 35 downwards.
        item.moveRb.velocity = new Vector3(0f, -35f, 0f);
        ((ITriggerEnterListener)balcony).OnTriggerEnter(itemCollider);
        // Seven steps give the loosened pieces time to move. A null parent shows that they have
        // left the balcony.
        Steps(7);
        Assert.All(balcony.childrenRbs, rb => Assert.Null(rb.transform.parent));
        Shoot("debris-flying");
        Assert.True(Differing(Path("props-before"), Path("debris-flying")) > 40, "the break changed nothing on screen");

        // Two passes dent the awning to 80.
        Look(Stage + new Vector3(4f, 9f, 7f), Stage + new Vector3(2f, 6.4f, 0.5f));
        Shoot("awning-whole");
        ((ITriggerEnterListener)awning).OnTriggerEnter(itemCollider);
        ((ITriggerEnterListener)awning).OnTriggerEnter(itemCollider);
        Steps(2);
        Assert.Equal(80f, awning.skinnedMeshRenderer.GetBlendShapeWeight(0));
        Shoot("dented-awning");
        Assert.True(Differing(Path("awning-whole"), Path("dented-awning")) > 20, "the dent does not show");

        // The gas van goes off.
        Look(Stage + new Vector3(2f, 8f, 26f), Stage + new Vector3(10f, 2f, 8f));
        Shoot("van-whole");
        ((ITriggerEnterListener)gas).OnTriggerEnter(itemCollider);
        Steps(10);
        // The state is checked before the picture, so a failure tells whether the blast never
        // started or merely could not be seen.
        Assert.True(gas.explosion!.activeSelf);
        Shoot("explosion");
        Assert.True(Differing(Path("van-whole"), Path("explosion")) > 100, "no explosion to be seen");

        // The recorder's panel, shown as F1 would.
        var panel = SceneManager.GetActiveScene().GetRootGameObjects().Select(g => g.GetComponent<TrackerDebugger>()).Single(d => d is not null)!;
        panel.panel!.SetActive(true);
        panel.Stop();
        Steps(2);
        Shoot("debug-panel");
        Assert.Equal("IDLE", panel.trackerStatus.text);
    }
}
