/*
 * Registers one scene whose builder sets the render settings, then makes the sun, camera, city,
 * stage, virtual cameras, screen and driver. BuildShapes returns the stage's transform, which both
 * virtual cameras follow and look at. The driver later finds CM Close by name and the flyer and
 * joystick by type, and the camera blends are keyed by object name, so a renamed camera must be
 * renamed in those places too.
 */
using System.Numerics;
using Engine;

namespace EngineDemo;

/// <summary>
/// The engine's show-room: a fogged, lit city of boxes, generated shapes, particles, a trail, 3D text,
/// a sprite animation, every UI control and two virtual cameras that blend back and forth.
/// </summary>
public static class DemoScene
{
    public const int SceneNumber = 0;

    public static void Install(Runtime runtime)
    {
        runtime.Scenes.Register(SceneNumber, _ => Build());
    }

    private static void Build()
    {
        RenderSettings.skyColor = new Color(0.60f, 0.76f, 0.92f);
        // The same colour as the sky, so distant buildings fade into it instead of standing out as
        // silhouettes.
        RenderSettings.fogColor = new Color(0.60f, 0.76f, 0.92f);
        RenderSettings.fogStartDistance = 40f;
        RenderSettings.fogEndDistance = 260f;
        RenderSettings.ambientLight = new Color(0.42f, 0.44f, 0.52f);

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>();
        sun.transform.rotation = Rotations.Euler(new Vector3(50f, -30f, 0f));

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        // Beyond the fog's end, 260 here and 480 with the fog slider at 1, so geometry is fully
        // fogged before it is clipped.
        camGo.AddComponent<Camera>().farClipPlane = 600f;

        BuildCity();
        var hero = BuildShapes();
        BuildCameras(hero);
        DemoUI.Build();
        // Made last, so the camera, flyer and joystick its Start looks for already exist.
        new GameObject("Demo Driver").AddComponent<DemoDriver>();
    }

    private static void BuildCity()
    {
        var ground = new GameObject("Ground");
        MeshRenderer.Create(ground, Mesh.Plane(800, 800), new Material(new Color(0.55f, 0.62f, 0.52f)));
        var road = new GameObject("Avenue");
        // The road lies 0.02 above the ground and the stripes higher still, because surfaces at
        // equal height would flicker through each other.
        road.transform.position = new Vector3(0, 0.02f, 100);
        MeshRenderer.Create(road, Mesh.Plane(20, 400), new Material(new Color(0.38f, 0.39f, 0.42f)));
        var stripe = Mesh.Box(new Vector3(0.5f, 0.02f, 4f));
        var paint = new Material(new Color(0.95f, 0.92f, 0.8f));
        for (var z = -40; z < 300; z += 10)
        {
            var s = new GameObject("Stripe", road.transform);
            // Sets the world position, so z is not shifted by the road's own offset of 100; a
            // local position would move the whole row.
            s.transform.position = new Vector3(0, 0.04f, z);
            MeshRenderer.Create(s, stripe, paint);
        }

        var palette = new[]
        {
            new Material(new Color(0.82f, 0.78f, 0.70f)), new Material(new Color(0.70f, 0.74f, 0.80f)),
            new Material(new Color(0.86f, 0.62f, 0.50f)), new Material(new Color(0.60f, 0.64f, 0.68f)),
            new Material(new Color(0.92f, 0.88f, 0.76f)),
        };
        // One unit box serves every building: its scale is then its size, and the bottom pivot
        // keeps the foot on the ground whatever the height.
        var box = Mesh.Box(1f, pivotAtBottom: true);
        // The fixed seed gives the same city on each run. All draws share this sequence, so
        // adding, removing or reordering one changes the buildings after it.
        var random = new Random(4);
        var city = new GameObject("City");
        for (var gx = -12; gx <= 12; gx++)
        for (var gz = -4; gz <= 24; gz++)
        {
            if (gx is >= -1 and <= 1) continue; // the avenue
            // Leaves about a quarter of the plots empty.
            if (random.NextDouble() < 0.25) continue;
            var b = new GameObject("Building", city.transform);
            // Squaring the draw favours low buildings within the range 4 to 44: a draw of 0.5
            // gives 4 + 0.25 * 40 = 14.
            var h = 4f + (float)Math.Pow(random.NextDouble(), 2) * 40f;
            b.transform.position = new Vector3(gx * 12f, 0, gz * 12f);
            // Width and depth stay under 10 on a grid of 12, so neighbours keep a gap of at least
            // 2.
            b.transform.localScale = new Vector3(8f + (float)random.NextDouble() * 2f, h, 8f + (float)random.NextDouble() * 2f);
            MeshRenderer.Create(b, box, palette[random.Next(palette.Length)]);
        }
    }

    private static Transform BuildShapes()
    {
        var stage = new GameObject("Stage");
        stage.transform.position = new Vector3(0, 0, 20);

        // Positions are local to the stage. The ball, cone and crate have bottom pivots and sit at
        // y = 1, on top of this plinth.
        Shape("Plinth", Mesh.Cylinder(4f, 1f, 32, pivotAtBottom: true), new Color(0.85f, 0.85f, 0.88f), stage.transform, new Vector3(0, 0, 0));
        var donut = Shape("Donut", Mesh.Torus(1.2f, 0.5f), new Color(0.95f, 0.55f, 0.70f), stage.transform, new Vector3(-2.2f, 2.5f, 0));
        donut.transform.rotation = Rotations.Euler(new Vector3(60f, 0, 0));
        donut.AddComponent<Spin>();
        Shape("Ball", Mesh.Sphere(1f, pivotAtBottom: true), new Color(0.35f, 0.65f, 0.95f), stage.transform, new Vector3(2.2f, 1f, 0));
        Shape("Cone", Mesh.Cone(0.8f, 2f, pivotAtBottom: true), new Color(0.98f, 0.75f, 0.25f), stage.transform, new Vector3(0, 1f, 2f));
        Shape("Crate", Mesh.Box(new Vector3(1.4f), pivotAtBottom: true), new Color(0.60f, 0.45f, 0.30f), stage.transform, new Vector3(0, 1f, -2f));

        // A bag that dents in and out through its blend shape.
        var bagMesh = Mesh.Sphere(0.9f, 20, 14);
        // One offset per vertex, in the mesh's own order. Vertices above 0.3 sink by 60% of their
        // height, so the top at 0.9 drops by 0.54 to 0.36 at full weight; the rest stay put.
        var dent = bagMesh.vertices.Select(v => v.Y > 0.3f ? new Vector3(0, -0.6f * v.Y, 0) : Vector3.Zero).ToArray();
        bagMesh.AddBlendShape(new BlendShape("Dent", dent));
        var bag = new GameObject("Bag", stage.transform);
        bag.transform.localPosition = new Vector3(3.2f, 2.9f, 2.4f);
        var skinned = bag.AddComponent<SkinnedMeshRenderer>();
        skinned.sharedMesh = bagMesh;
        skinned.sharedMaterial = new Material(new Color(0.55f, 0.85f, 0.45f));
        // Dent drives blend shape 0, the one added above, and looks for the renderer on its own
        // object, so both must be on the bag.
        bag.AddComponent<Dent>();

        // A flyer with a trail circling the stage.
        var flyer = Shape("Flyer", Mesh.Sphere(0.35f), new Color(1f, 0.95f, 0.6f), stage.transform, new Vector3(5, 4, 0));
        // Shape makes a new material on each call, so this leaves the other shapes lit.
        flyer.GetComponent<MeshRenderer>()!.sharedMaterial!.unlit = true;
        var trail = flyer.AddComponent<TrailRenderer>();
        trail.time = 1.2f;
        trail.startWidth = 0.6f;
        trail.startColor = new Color(1f, 0.85f, 0.3f, 0.9f);
        trail.endColor = new Color(1f, 0.3f, 0.2f, 0f);
        // Orbit rewrites the local position on every update, so the spot given to Shape holds only
        // until the first one.
        flyer.AddComponent<Orbit>();

        // A fountain of particles with a burst every second.
        var fountain = new GameObject("Fountain", stage.transform);
        fountain.transform.localPosition = new Vector3(0, 3.2f, 2f);
        var ps = fountain.AddComponent<ParticleSystem>();
        ps.loop = true;
        ps.duration = 1f;
        ps.rateOverTime = 40f;
        // The burst sits at time 0 of a looping 1 s cycle, which is what repeats it; changing the
        // duration changes its rhythm.
        ps.bursts.Add(new ParticleBurst(0f, 25));
        ps.startSpeed = 5f;
        ps.startSpeedRandom = 2f;
        ps.startLifetime = 1.4f;
        ps.startSize = 0.45f;
        ps.gravityModifier = 0.6f;
        ps.startColor = new Color(0.4f, 0.8f, 1f, 0.9f);
        ps.endColor = new Color(1f, 1f, 1f, 0f);
        ps.endSizeMultiplier = 0.3f;

        var title = new GameObject("Title 3D", stage.transform);
        title.transform.localPosition = new Vector3(0, 7.5f, 0);
        var tm = title.AddComponent<TextMesh>();
        tm.text = "ROOFTOP DROP";
        tm.characterSize = 1.4f;
        tm.color = new Color(1f, 0.95f, 0.85f);

        var spriteGo = new GameObject("Sprite", stage.transform);
        spriteGo.transform.localPosition = new Vector3(-4.5f, 5f, 0);
        var sr = spriteGo.AddComponent<SpriteRenderer>();
        sr.size = 1.6f;
        var anim = spriteGo.AddComponent<SpriteAnimator>();
        // Eight frames at 8 a second make a one-second loop. StarFrame's turn and colour steps are
        // both laid out for indices 0 to 7, so another count needs changes there.
        anim.frames = Enumerable.Range(0, 8).Select(DemoPictures.StarFrame).ToArray();
        anim.framesPerSecond = 8f;
        // Shows the first frame at once, before the animator has advanced.
        sr.sprite = anim.frames[0];
        return stage.transform;
    }

    private static GameObject Shape(string name, Mesh mesh, Color color, Transform parent, Vector3 at)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = at;
        MeshRenderer.Create(go, mesh, new Material(color));
        return go;
    }

    private static void BuildCameras(Transform stage)
    {
        var wide = new GameObject("CM Wide");
        var a = wide.AddComponent<VirtualCamera>();
        a.Follow = stage;
        a.LookAt = stage;
        a.FollowOffset = new Vector3(-14, 12, -22);
        a.Lens.FieldOfView = 60f;
        a.Priority = 10;

        var close = new GameObject("CM Close");
        var b = close.AddComponent<VirtualCamera>();
        b.Follow = stage;
        b.LookAt = stage;
        b.FollowOffset = new Vector3(9, 6, -12);
        b.Lens.FieldOfView = 50f;
        b.Priority = 10;
        // Starts with the wide view alone. DemoDriver toggles only this object; the wide camera
        // stays active throughout.
        close.SetActive(false);

        // Keys are the camera objects' names. Both blends, 1.5 and 2.5, are shorter than the
        // driver's 4 s between swaps, so one ends before the next begins.
        CameraBrain.Current.CustomBlends.Add("CM Wide", "CM Close", 1.5f).Add("CM Close", "CM Wide", 2.5f);
    }
}
