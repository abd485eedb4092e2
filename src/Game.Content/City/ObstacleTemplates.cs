using static CityColors;

/// <summary>
/// The obstacle templates, one or more per kind. Every obstacle's origin is where it meets its spot
/// (a facade, the ground, a roof, or its own centre for fliers) and its +z is its outward or forward
/// side, so a spot's yaw turns it to face away from the wall or along the street. Everything the
/// thrown item should count as a hit carries the "Obstacle" tag and a trigger around it.
/// </summary>
internal static class ObstacleTemplates
{
    public const string Balcony = "Obstacles/Balcony";
    public const string BalconyBlue = "Obstacles/BalconyBlue";
    public const string BalconyRed = "Obstacles/BalconyRed";
    public const string Visor = "Obstacles/Visor";
    public const string VisorGreen = "Obstacles/VisorGreen";
    public const string Pigeon = "Obstacles/Bird/Pigeon";
    public const string Gull = "Obstacles/Bird/Gull";
    public const string WindowCleaner = "Obstacles/WindowCleaner";
    public const string CarRed = "Obstacles/Car/Red";
    public const string CarBlue = "Obstacles/Car/Blue";
    public const string Taxi = "Obstacles/Car/Taxi";
    public const string Van = "Obstacles/Car/Van";
    public const string GasVan = "Obstacles/Car/GasVan";
    public const string RescueHelicopter = "Obstacles/Helicopter/Rescue";
    public const string PoliceHelicopter = "Obstacles/Helicopter/Police";
    public const string Wire = "Obstacles/Wire";
    public const string Crane = "Obstacles/BuildingCrane";
    public const string SodaBillboard = "Obstacles/Billboard/Soda";
    public const string DonutBillboard = "Obstacles/Billboard/Donut";
    public const string Aircon = "Obstacles/Aircon";

    public static void Register(ResourceRegistry registry, CityKit kit)
    {
        registry.RegisterTemplate(Balcony, p => BuildBalcony(kit, p, "Balcony", Frame, glass: null, awning: null));
        registry.RegisterTemplate(BalconyBlue, p => BuildBalcony(kit, p, "Balcony Blue", SteelLight, glass: new Color(0.35f, 0.62f, 0.90f), awning: null));
        registry.RegisterTemplate(BalconyRed, p => BuildBalcony(kit, p, "Balcony Red", Frame, glass: new Color(0.78f, 0.22f, 0.20f), awning: new Color(0.86f, 0.20f, 0.18f)));
        registry.RegisterTemplate(Visor, p => BuildVisor(kit, p, "Visor", new Color(0.90f, 0.22f, 0.22f), TargetWhite));
        registry.RegisterTemplate(VisorGreen, p => BuildVisor(kit, p, "Visor Green", new Color(0.16f, 0.55f, 0.36f), new Color(0.95f, 0.93f, 0.80f)));
        registry.RegisterTemplate(Pigeon, p => BuildBird(kit, p, "Pigeon", new Color(0.55f, 0.57f, 0.64f), new Color(0.40f, 0.42f, 0.50f)));
        registry.RegisterTemplate(Gull, p => BuildBird(kit, p, "Gull", new Color(0.96f, 0.96f, 0.96f), new Color(0.62f, 0.64f, 0.68f)));
        registry.RegisterTemplate(WindowCleaner, p => BuildWindowCleaner(kit, p));
        registry.RegisterTemplate(CarRed, p => BuildCar(kit, p, "Car Red", new Color(0.82f, 0.16f, 0.14f), van: false, taxi: false));
        registry.RegisterTemplate(CarBlue, p => BuildCar(kit, p, "Car Blue", new Color(0.18f, 0.36f, 0.78f), van: false, taxi: false));
        registry.RegisterTemplate(Taxi, p => BuildCar(kit, p, "Taxi", new Color(0.98f, 0.80f, 0.12f), van: false, taxi: true));
        registry.RegisterTemplate(Van, p => BuildCar(kit, p, "Van", new Color(0.92f, 0.92f, 0.90f), van: true, taxi: false));
        registry.RegisterTemplate(GasVan, p => BuildCar(kit, p, "Gas Van", new Color(0.20f, 0.55f, 0.75f), van: true, taxi: false, gas: true));
        registry.RegisterTemplate(RescueHelicopter, p => BuildHelicopter(kit, p, "Rescue Helicopter", new Color(0.90f, 0.18f, 0.14f), TargetWhite));
        registry.RegisterTemplate(PoliceHelicopter, p => BuildHelicopter(kit, p, "Police Helicopter", new Color(0.14f, 0.24f, 0.56f), TargetWhite));
        registry.RegisterTemplate(Wire, p => BuildWire(kit, p));
        registry.RegisterTemplate(Crane, p => BuildCrane(kit, p));
        registry.RegisterTemplate(SodaBillboard, p => BuildBillboard(kit, p, "Billboard Soda", new Color(0.86f, 0.12f, 0.16f), TargetWhite, new Color(0.20f, 0.20f, 0.22f)));
        registry.RegisterTemplate(DonutBillboard, p => BuildBillboard(kit, p, "Billboard Donut", new Color(0.98f, 0.62f, 0.76f), new Color(0.55f, 0.32f, 0.18f), new Color(0.99f, 0.92f, 0.40f)));
        registry.RegisterTemplate(Aircon, p => BuildAircon(kit, p));
    }

    private static GameObject Obstacle(string name, Transform? parent)
    {
        var go = CityKit.Root(name, parent);
        go.tag = GameTags.Obstacle;
        return go;
    }

    // Facade-mounted: a slab 1.1 deep from the wall, railings on three sides, each a piece that breaks
    // off; a flower box hangs under the plain ones and an awning, which only dents, shades the red one.
    private static GameObject BuildBalcony(CityKit kit, Transform? parent, string name, Color rail, Color? glass, Color? awning)
    {
        var go = Obstacle(name, parent);
        var body = new GameObject($"{name} Body", go.transform) { tag = GameTags.Obstacle };
        CityKit.Box(body, new(0f, 0.6f, 0.55f), new(2.8f, 1.2f, 1.1f), trigger: true);
        var b = body.transform;
        var key = glass is { } g ? $"{name} {g}" : name;
        ObstaclePieces.Slab(kit, b, "Slab", new(0f, 0.08f, 0.55f), new(2.8f, 0.16f, 1.1f), Concrete, 2f);
        var left = Rotations.Euler(0f, -90f, 0f);
        var right = Rotations.Euler(0f, 90f, 0f);
        ObstaclePieces.Piece(kit, b, "Front Rail", $"{key} Front Rail", new(0f, 0.58f, 1.06f), new(2.8f, 0.95f, 0.1f), 0.9f, s =>
        {
            s.Box(new(0f, 0.44f, 0f), new(2.8f, 0.07f, 0.07f), rail);
            if (glass is { } panel) s.Panel(new(0f, 0f, 0.01f), 2.7f, 0.82f, panel);
            else for (var i = 0; i < 8; i++) s.Panel(new(-1.35f + i * 2.7f / 7f, 0f, 0.01f), 0.06f, 0.86f, rail);
        });
        foreach (var (side, x, turn) in new[] { ("Left Rail", -1.38f, left), ("Right Rail", 1.38f, right) })
        {
            ObstaclePieces.Piece(kit, b, side, $"{key} {side}", new(x, 0.58f, 0.55f), new(0.1f, 0.95f, 1.1f), 0.6f, s =>
            {
                s.Box(new(0f, 0.44f, 0f), new(0.07f, 0.07f, 1.1f), rail);
                var outward = x < 0f ? -0.01f : 0.01f;
                if (glass is { } panel) s.Panel(new(outward, 0f, 0f), 1.0f, 0.82f, panel, turn);
                else for (var i = 0; i < 3; i++) s.Panel(new(outward, 0f, -0.35f + i * 0.35f), 0.06f, 0.86f, rail, turn);
            });
        }
        ObstaclePieces.Destroyable(body);

        if (awning is { } cloth)
        {
            // A sloping canopy above; the item dents it on its way past.
            var tilt = Rotations.Euler(14f, 0f, 0f);
            ObstaclePieces.Dentable(kit, go.transform, "Awning", $"{name} Awning", new(0f, 2.45f, 0.5f), new(3.0f, 0.6f, 1.2f), 0.5f, 40, s =>
            {
                // Tiles, so the cloth has points inside its outline to sink.
                for (var i = 0; i < 6; i++)
                for (var j = 0; j < 4; j++)
                    s.Box(Vector3.Transform(new Vector3(-1.21f + i * 0.483f, 0f, -0.39f + j * 0.26f), tilt), new(0.49f, 0.07f, 0.27f), i % 2 == 0 ? cloth : TargetWhite, tilt);
            }, sheet: true);
        }
        else
        {
            // Hangs below the slab, out of the balcony's box: falling pieces of the balcony knock it down.
            ObstaclePieces.Dropable(kit, go.transform, "Flower Box", new(0.7f, -0.5f, 0.8f), new(1.0f, 0.36f, 0.36f), 2f, s =>
            {
                s.Box(Vector3.Zero, new(1.0f, 0.3f, 0.3f), Wood);
                // The flowers are small details, and coarse: a few centimetres each, and the towers carry hundreds of them.
                s.SmallDetails(d =>
                {
                    for (var i = 0; i < 4; i++) d.Ellipsoid(new(-0.36f + i * 0.24f, 0.18f, 0f), new(0.14f, 0.12f, 0.14f), i % 2 == 0 ? TargetRed : Leaves, coarse: true);
                });
            });
        }
        return go;
    }

    // A striped canopy over a door or a shop window, its top edge on the wall at the origin; it breaks
    // into its two halves and the front valance.
    private static GameObject BuildVisor(CityKit kit, Transform? parent, string name, Color stripe, Color between)
    {
        var go = Obstacle(name, parent);
        var tilt = Rotations.Euler(24f, 0f, 0f);
        foreach (var (half, x, first) in new[] { ("Canopy Left", -0.75f, 0), ("Canopy Right", 0.75f, 3) })
        {
            ObstaclePieces.Piece(kit, go.transform, half, $"{name} {half}", new(x, -0.2f, 0.46f), new(1.5f, 0.5f, 1.0f), 0.6f, s =>
            {
                for (var i = 0; i < 3; i++)
                    s.Box(new(-0.5f + i * 0.5f, 0f, 0f), new(0.5f, 0.06f, 0.98f), (first + i) % 2 == 0 ? stripe : between, tilt);
                s.Box(new(x < 0f ? -0.7f : 0.7f, 0f, 0f), new(0.05f, 0.05f, 1.0f), Steel, tilt);
            });
        }
        ObstaclePieces.Slab(kit, go.transform, "Valance", new(0f, -0.55f, 0.93f), new(3.0f, 0.3f, 0.05f), stripe, 0.4f);
        CityKit.Box(go, new(0f, -0.3f, 0.5f), new(3.0f, 0.8f, 1.0f), trigger: true);
        // The burst's centre is the canopy's top edge: a softer one, or it drives the pieces through the pavement.
        ObstaclePieces.Destroyable(go, explosionForce: 120);
        return go;
    }

    // A bird about its own centre, beak along +z.
    private static GameObject BuildBird(CityKit kit, Transform? parent, string name, Color body, Color wing)
    {
        var go = Obstacle(name, parent);
        kit.Show(go, name, s =>
        {
            s.Ellipsoid(Vector3.Zero, new(0.24f, 0.22f, 0.42f), body);
            s.Ellipsoid(new(0f, 0.16f, 0.42f), new(0.16f, 0.16f, 0.16f), body);
            s.Cone(new(0f, 0.14f, 0.62f), 0.06f, 0.18f, SafetyOrange, Rotations.Euler(90f, 0f, 0f));
            s.Box(new(-0.55f, 0.08f, 0f), new(0.9f, 0.04f, 0.34f), wing, Rotations.Euler(0f, 0f, -16f));
            s.Box(new(0.55f, 0.08f, 0f), new(0.9f, 0.04f, 0.34f), wing, Rotations.Euler(0f, 0f, 16f));
            s.Box(new(0f, 0.02f, -0.5f), new(0.26f, 0.04f, 0.3f), wing);
        });
        var trigger = go.AddComponent<SphereCollider>();
        trigger.radius = 0.8f;
        trigger.isTrigger = true;
        var flier = go.AddComponent<FlyingObstacle>();
        flier.minSpeed = 3f;
        flier.maxSpeed = 7f;
        flier.hitPS = ObstaclePieces.Burst(go.transform, "Feathers", Vector3.Zero, wing.WithAlpha(1f), body.WithAlpha(0f), 40, 4f, 0.25f, gravity: 0.3f, lifetime: 1.2f);
        return go;
    }

    // A gondola hanging on two cables, with two workers; it stands out 0.95 from the wall.
    private static GameObject BuildWindowCleaner(CityKit kit, Transform? parent)
    {
        var go = Obstacle("Window Cleaner", parent);
        kit.Show(go, "Window Cleaner", s =>
        {
            s.Box(new(0f, 0.06f, 0.5f), new(3.0f, 0.12f, 0.8f), Steel);
            s.Panel(new(0f, 0.3f, 0.91f), 3.0f, 0.36f, SafetyYellow);
            s.Panel(new(-1.5f, 0.3f, 0.5f), 0.8f, 0.36f, SafetyYellow, Rotations.Euler(0f, -90f, 0f));
            s.Panel(new(1.5f, 0.3f, 0.5f), 0.8f, 0.36f, SafetyYellow, Rotations.Euler(0f, 90f, 0f));
            s.Box(new(0f, 1.0f, 0.9f), new(3.0f, 0.06f, 0.06f), SteelLight);
            foreach (var x in new[] { -1.45f, 1.45f })
            {
                s.Box(new(x, 0.55f, 0.9f), new(0.06f, 0.9f, 0.06f), SteelLight);
                s.Box(new(x, 2.4f, 0.5f), new(0.04f, 2.8f, 0.04f), Tar);
            }
            s.Box(new(0f, 3.8f, 0.5f), new(3.1f, 0.12f, 0.12f), Steel);
            foreach (var x in new[] { -0.7f, 0.65f })
            {
                s.Box(new(x, 0.55f, 0.45f), new(0.36f, 0.8f, 0.3f), Overalls);
                s.Box(new(x, 1.1f, 0.45f), new(0.26f, 0.26f, 0.26f), Skin);
                s.Box(new(x, 1.26f, 0.45f), new(0.32f, 0.1f, 0.32f), SafetyYellow);
            }
            s.Box(new(1.0f, 0.3f, 0.6f), new(0.3f, 0.3f, 0.3f), new Color(0.3f, 0.6f, 0.9f));
        });
        CityKit.Box(go, new(0f, 0.6f, 0.5f), new(3.0f, 1.2f, 0.95f), trigger: true);
        return go;
    }

    // A parked car standing on its wheels at the origin, nose along +z. Solid to land on, with a
    // slightly larger trigger so that touching it counts.
    private static GameObject BuildCar(CityKit kit, Transform? parent, string name, Color paint, bool van, bool taxi, bool gas = false)
    {
        var go = Obstacle(name, parent);
        var length = van ? 4.8f : 4.2f;
        var height = van ? 2.2f : 1.5f;
        kit.Show(go, name, s =>
        {
            var half = length * 0.5f;
            if (van)
            {
                s.Box(new(0f, 1.2f, -0.2f), new(1.9f, 1.8f, 4.2f), paint);
                s.Box(new(0f, 0.75f, 2.15f), new(1.9f, 0.9f, 0.5f), paint);
                s.Box(new(0f, 1.55f, 1.91f), new(1.7f, 0.65f, 0.05f), Glass);
                s.Box(new(0f, 1.2f, -0.2f), new(1.94f, 0.5f, 1.4f), Glass);
                s.Box(new(0f, 1.35f, -0.9f), new(1.95f, 0.35f, 2.0f), new Color(0.20f, 0.50f, 0.85f));
            }
            else
            {
                s.Box(new(0f, 0.6f, 0f), new(1.8f, 0.7f, length), paint);
            }
            // Wheels under the body and the lamps: details.
            s.Details(d =>
            {
                foreach (var x in new[] { -0.86f, 0.86f })
                foreach (var z in new[] { -half + 0.8f, half - 0.8f })
                    d.Cylinder(new(x, 0.36f, z), 0.36f, 0.26f, Tire, Rotations.Euler(0f, 0f, 90f));
                d.Box(new(-0.6f, 0.66f, half), new(0.36f, 0.18f, 0.05f), Lamp);
                d.Box(new(0.6f, 0.66f, half), new(0.36f, 0.18f, 0.05f), Lamp);
                d.Box(new(-0.65f, 0.7f, -half), new(0.3f, 0.16f, 0.05f), TargetRed);
                d.Box(new(0.65f, 0.7f, -half), new(0.3f, 0.16f, 0.05f), TargetRed);
            });
        });
        if (!van)
        {
            // The cabin is soft: the item dents its roof on the way past.
            ObstaclePieces.Dentable(kit, go.transform, "Roof", $"{name} Roof", new(0f, 1.2f, -0.2f), new(1.8f, 0.8f, 2.3f), 0.35f, 50, s =>
            {
                s.Box(new(0f, -0.04f, 0f), new(1.6f, 0.48f, 2.1f), paint);
                // The roof panel in tiles, so its middle can sink.
                for (var i = 0; i < 3; i++)
                for (var j = 0; j < 3; j++)
                    s.Box(new(-0.533f + i * 0.533f, 0.24f, -0.7f + j * 0.7f), new(0.54f, 0.08f, 0.71f), paint);
                s.Box(new(0f, 0f, 1.06f), new(1.5f, 0.44f, 0.05f), Glass);
                s.Box(new(0f, 0f, -1.06f), new(1.5f, 0.44f, 0.05f), Glass);
                s.Box(Vector3.Zero, new(1.64f, 0.4f, 1.8f), Glass);
                if (taxi) s.Box(new(0f, 0.38f, 0f), new(0.7f, 0.22f, 0.35f), TargetWhite);
            });
        }
        if (gas)
        {
            // Gas cylinders on the rack: they go off once when the item touches them.
            var cylinders = new GameObject("Gas Cylinders", go.transform) { tag = GameTags.Obstacle };
            cylinders.transform.localPosition = new(0f, 2.5f, -0.6f);
            kit.Show(cylinders, "Gas Cylinders", s =>
            {
                for (var i = 0; i < 4; i++)
                {
                    s.Cylinder(new(-0.6f + i * 0.4f, 0f, 0f), 0.17f, 2.4f, i % 2 == 0 ? SafetyOrange : TargetRed, Rotations.Euler(90f, 0f, 0f));
                    s.SmallDetails(d => d.Ellipsoid(new(-0.6f + i * 0.4f, 0f, 1.2f), new(0.1f, 0.1f, 0.1f), Steel));
                }
            });
            CityKit.Box(cylinders, Vector3.Zero, new(1.9f, 0.8f, 2.8f), trigger: true);
            var fx = cylinders.AddComponent<ExplosionFXTrigger>();
            fx.explosion = ObstaclePieces.Burst(cylinders.transform, "Explosion", Vector3.Zero, new Color(1f, 0.85f, 0.3f), new Color(0.45f, 0.12f, 0.05f, 0f),
                160, 14f, 1.4f, gravity: -0.2f, lifetime: 1.4f);
        }
        CityKit.Box(go, new(0f, height * 0.5f, 0f), new(1.8f, height, length));
        CityKit.Box(go, new(0f, height * 0.5f + 0.05f, 0f), new(2.1f, height + 0.3f, length + 0.3f), trigger: true);
        return go;
    }

    // A helicopter about its fuselage's centre, nose along +z; its rotor turns.
    private static GameObject BuildHelicopter(CityKit kit, Transform? parent, string name, Color paint, Color stripe)
    {
        var go = Obstacle(name, parent);
        kit.Show(go, name, s =>
        {
            s.Ellipsoid(Vector3.Zero, new(0.95f, 0.9f, 1.7f), paint);
            s.Ellipsoid(new(0f, 0.25f, 0.95f), new(0.78f, 0.62f, 0.85f), Glass);
            s.Box(new(0f, 0.2f, -2.7f), new(0.28f, 0.3f, 3.0f), paint);
            s.Box(new(0f, -0.1f, -0.2f), new(1.92f, 0.22f, 1.2f), stripe);
            s.Box(new(0f, 0.75f, -4.1f), new(0.08f, 1.1f, 0.6f), paint);
            s.Box(new(0.15f, 0.6f, -4.1f), new(0.04f, 1.2f, 0.14f), Tar);
            foreach (var x in new[] { -0.75f, 0.75f })
            {
                s.Box(new(x, -1.15f, 0f), new(0.1f, 0.1f, 2.6f), Steel);
                s.Box(new(x * 0.85f, -0.9f, 0.6f), new(0.07f, 0.5f, 0.07f), Steel);
                s.Box(new(x * 0.85f, -0.9f, -0.6f), new(0.07f, 0.5f, 0.07f), Steel);
            }
            s.Cylinder(new(0f, 0.98f, 0f), 0.12f, 0.3f, Steel);
        });
        var rotor = CityKit.Child("Rotor", go.transform, new(0f, 1.15f, 0f));
        kit.Show(rotor, "Helicopter Rotor", s =>
        {
            s.Box(Vector3.Zero, new(7.0f, 0.05f, 0.26f), Tar);
            s.Box(Vector3.Zero, new(0.26f, 0.05f, 7.0f), Tar);
            s.Cylinder(Vector3.Zero, 0.2f, 0.14f, Steel);
        });
        rotor.AddComponent<Spinner>().degreesPerSecond = 900f;
        CityKit.Box(go, new(0f, 0f, -1.2f), new(2.2f, 2.6f, 6.6f), trigger: true);
        CityKit.Box(go, new(0f, 1.15f, 0f), new(7.0f, 0.5f, 7.0f), trigger: true);
        // Hit, it smokes and sparks but flies on.
        var flier = go.AddComponent<FlyingObstacle>();
        flier.minSpeed = 4f;
        flier.maxSpeed = 9f;
        flier.destroySelf = false;
        flier.hitPS = ObstaclePieces.Burst(go.transform, "Sparks", new(0f, 1f, 0f), new Color(1f, 0.75f, 0.2f), new Color(0.3f, 0.3f, 0.3f, 0f), 60, 8f, 0.35f, lifetime: 1f);
        return go;
    }

    // Two utility poles 10 apart along x with three sagging lines between them; the lines are the trigger.
    private static GameObject BuildWire(CityKit kit, Transform? parent)
    {
        var go = Obstacle("Wire", parent);
        kit.Show(go, "Wire", s =>
        {
            foreach (var x in new[] { -5f, 5f })
            {
                s.Cylinder(new(x, 4f, 0f), 0.13f, 8f, Wood);
                s.Box(new(x, 7.6f, 0f), new(0.12f, 0.12f, 1.8f), Wood);
                s.SmallDetails(d => { foreach (var z in new[] { -0.75f, 0f, 0.75f }) d.Cylinder(new(x, 7.75f, z), 0.06f, 0.2f, GlassLight); });
            }
            // Each line is four straight pieces along a shallow sag, 7 cm thick: details too.
            s.Details(d => Lines(d));
        });
        CityKit.Box(go, new(0f, 7.45f, 0f), new(10f, 1.2f, 1.8f), trigger: true);
        return go;

        static void Lines(MeshSketch s)
        {
            const int pieces = 4;
            foreach (var z in new[] { -0.75f, 0f, 0.75f })
            {
                for (var i = 0; i < pieces; i++)
                {
                    float x0 = -5f + 10f * i / pieces, x1 = -5f + 10f * (i + 1) / pieces;
                    float y0 = 7.85f - Sag(x0), y1 = 7.85f - Sag(x1);
                    var length = MathF.Sqrt((x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0));
                    var angle = MathF.Atan2(y1 - y0, x1 - x0) * Rotations.Rad2Deg;
                    s.Box(new((x0 + x1) * 0.5f, (y0 + y1) * 0.5f, z), new(length, 0.07f, 0.07f), Tar, Rotations.Euler(0f, 0f, angle));
                }
            }
        }

        static float Sag(float x) => 0.6f * (1f - x * x / 25f);
    }

    // A tower crane: mast 31 high on a footing at the origin, jib out to +z 23, counter-jib to -z 9.
    private static GameObject BuildCrane(CityKit kit, Transform? parent)
    {
        var go = Obstacle("Building Crane", parent);
        const float top = 31f;
        kit.Show(go, "Building Crane", s =>
        {
            s.Box(new(0f, 0.5f, 0f), new(3.2f, 1f, 3.2f), Concrete);
            foreach (var x in new[] { -0.8f, 0.8f })
            foreach (var z in new[] { -0.8f, 0.8f })
                s.Box(new(x, (1f + top) * 0.5f, z), new(0.16f, top - 1f, 0.16f), SafetyYellow);
            for (var y = 2.5f; y < top; y += 2.5f)
            {
                s.Box(new(0f, y, 0.8f), new(1.6f, 0.1f, 0.1f), SafetyYellow);
                s.Box(new(0f, y, -0.8f), new(1.6f, 0.1f, 0.1f), SafetyYellow);
                s.Box(new(0.8f, y, 0f), new(0.1f, 0.1f, 1.6f), SafetyYellow);
                s.Box(new(-0.8f, y, 0f), new(0.1f, 0.1f, 1.6f), SafetyYellow);
            }
            s.Box(new(0f, top + 0.4f, 0f), new(2.2f, 0.8f, 2.2f), Steel);
            s.Box(new(1.3f, top - 0.4f, 0.9f), new(1.4f, 1.5f, 1.5f), TargetWhite);
            s.Box(new(1.3f, top - 0.3f, 1.66f), new(1.2f, 0.8f, 0.05f), Glass);
            // Jib: two lower chords and a top chord with posts between.
            s.Box(new(-0.45f, top + 1f, 12f), new(0.14f, 0.14f, 22f), SafetyYellow);
            s.Box(new(0.45f, top + 1f, 12f), new(0.14f, 0.14f, 22f), SafetyYellow);
            s.Box(new(0f, top + 1.9f, 12f), new(0.14f, 0.14f, 22f), SafetyYellow);
            for (var z = 2f; z <= 22f; z += 2f) s.Box(new(0f, top + 1.45f, z), new(0.9f, 0.9f, 0.1f), SafetyYellow);
            s.Box(new(0f, top + 1.1f, -4.5f), new(1.0f, 0.4f, 9f), SafetyYellow);
            s.Box(new(0f, top + 0.3f, -7.8f), new(1.8f, 1.6f, 1.6f), ConcreteDark);
            s.Box(new(0f, top + 3.3f, 0f), new(0.5f, 3.6f, 0.5f), SafetyYellow);
            // Ties from the tower top to both ends.
            Tie(s, new(0f, top + 5f, 0f), new(0f, top + 1.9f, 22f));
            Tie(s, new(0f, top + 5f, 0f), new(0f, top + 1.3f, -8.8f));
            // Trolley, cable and a load of beams.
            s.Box(new(0f, top + 0.75f, 15f), new(1.0f, 0.3f, 0.8f), Steel);
            s.Box(new(0f, top - 6f, 15f), new(0.05f, 13f, 0.05f), Tar);
        });
        // The load of beams on the hook breaks loose when the item hits it.
        var load = new GameObject("Load", go.transform) { tag = GameTags.Obstacle };
        load.transform.localPosition = new(0f, top - 13.2f, 15f);
        CityKit.Box(load, Vector3.Zero, new(4.2f, 1.4f, 1.0f), trigger: true);
        ObstaclePieces.Slab(kit, load.transform, "Hook", new(0f, 0.5f, 0f), new(0.5f, 0.5f, 0.3f), SafetyOrange, 2f);
        ObstaclePieces.Slab(kit, load.transform, "Beam", new(0f, -0.2f, 0.15f), new(4f, 0.35f, 0.3f), SafetyOrange, 3f);
        ObstaclePieces.Slab(kit, load.transform, "Beam", new(0f, -0.2f, -0.15f), new(4f, 0.35f, 0.3f), SafetyOrange, 3f);
        ObstaclePieces.Destroyable(load);
        CityKit.Box(go, new(0f, top * 0.5f, 0f), new(2.2f, top, 2.2f), trigger: true);
        CityKit.Box(go, new(0f, top + 1.4f, 6.6f), new(1.6f, 2.2f, 32.8f), trigger: true);
        CityKit.Box(go, new(0f, top - 7f, 15f), new(4.2f, 14f, 1f), trigger: true);
        return go;

        static void Tie(MeshSketch s, Vector3 from, Vector3 to)
        {
            var d = to - from;
            var angle = MathF.Atan2(-d.Y, d.Z) * Rotations.Rad2Deg;
            s.Box((from + to) * 0.5f, new(0.05f, 0.05f, d.Length()), Tar, Rotations.Euler(angle, 0f, 0f));
        }
    }

    // An advertising board on two legs standing at the origin, its face toward +z. The board breaks off
    // its legs in two halves; the legs and the walkway stay.
    private static GameObject BuildBillboard(CityKit kit, Transform? parent, string name, Color background, Color mark, Color accent)
    {
        var go = Obstacle(name, parent);
        kit.Show(go, $"{name} Stand", s =>
        {
            s.Box(new(-2.6f, 2.1f, 0f), new(0.28f, 4.2f, 0.28f), Steel);
            s.Box(new(2.6f, 2.1f, 0f), new(0.28f, 4.2f, 0.28f), Steel);
            s.Box(new(0f, 4.1f, 0.45f), new(7.2f, 0.08f, 0.7f), Steel);
        });
        // The ad: a big ring (a donut, or a bottle cap) on the left, two bars of "text" on the right.
        ObstaclePieces.Piece(kit, go.transform, "Board Left", $"{name} Board Left", new(-1.9f, 6.0f, 0f), new(3.8f, 3.8f, 0.4f), 2f, s =>
        {
            s.Box(Vector3.Zero, new(3.8f, 3.8f, 0.3f), Tar);
            s.Box(new(0.05f, 0f, 0.16f), new(3.65f, 3.5f, 0.04f), background);
            s.Torus(new(-0.1f, 0f, 0.2f), 1.05f, 0.42f, mark, Rotations.Euler(90f, 0f, 0f));
            foreach (var x in new[] { -1.1f, 0.4f }) s.Box(new(x, 1.95f, 0.4f), new(0.1f, 0.1f, 0.5f), Lamp);
        });
        ObstaclePieces.Piece(kit, go.transform, "Board Right", $"{name} Board Right", new(1.9f, 6.0f, 0f), new(3.8f, 3.8f, 0.4f), 2f, s =>
        {
            s.Box(Vector3.Zero, new(3.8f, 3.8f, 0.3f), Tar);
            s.Box(new(-0.05f, 0f, 0.16f), new(3.65f, 3.5f, 0.04f), background);
            s.Box(new(-0.4f, 0.7f, 0.2f), new(3.0f, 0.6f, 0.04f), mark);
            s.Box(new(-0.7f, -0.4f, 0.2f), new(2.4f, 0.45f, 0.04f), accent);
            foreach (var x in new[] { -1.1f, 0.4f, 1.1f }) s.Box(new(x, 1.95f, 0.4f), new(0.1f, 0.1f, 0.5f), Lamp);
        });
        CityKit.Box(go, new(0f, 6.0f, 0.1f), new(7.6f, 3.8f, 1.0f), trigger: true);
        ObstaclePieces.Destroyable(go, destroySelf: false);
        return go;
    }

    // An outdoor air-conditioning unit on the wall at the origin, its fan toward +z; its casing and its
    // front come apart.
    private static GameObject BuildAircon(CityKit kit, Transform? parent)
    {
        var go = Obstacle("Aircon", parent);
        ObstaclePieces.Slab(kit, go.transform, "Casing", new(0f, 0.34f, 0.2f), new(0.95f, 0.66f, 0.36f), new Color(0.88f, 0.89f, 0.90f), 1.5f);
        ObstaclePieces.Piece(kit, go.transform, "Front", "Aircon Front", new(0f, 0.34f, 0.44f), new(0.95f, 0.66f, 0.12f), 0.8f, s =>
        {
            s.Box(Vector3.Zero, new(0.95f, 0.66f, 0.12f), new Color(0.88f, 0.89f, 0.90f));
            s.Panel(new(0.15f, 0f, 0.07f), 0.5f, 0.5f, ConcreteDark);
            s.Panel(new(0.15f, 0f, 0.08f), 0.44f, 0.05f, Tar);
            s.Panel(new(-0.36f, 0f, 0.07f), 0.14f, 0.5f, SteelLight);
        });
        CityKit.Box(go, new(0f, 0.34f, 0.26f), new(1.0f, 0.72f, 0.52f), trigger: true);
        ObstaclePieces.Destroyable(go);
        return go;
    }
}
