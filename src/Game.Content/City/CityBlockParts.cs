using static CityColors;
using Kind = ObstacleData.ObstacleType;

/// <summary>
/// Pieces every city block is made of: the ground (half a street on each edge, the pavement, the lot),
/// street furniture, small buildings and targets.
/// </summary>
internal static class CityBlockParts
{
    /// <summary>A block fills x and z from -30 to 30 around its pivot, which is at street level.</summary>
    public const float Half = 30f;
    /// <summary>Half of the raised pavement slab; the street runs from here to the block's edge.</summary>
    public const float Curb = 25f;
    /// <summary>Half of the lot inside the pavement.</summary>
    public const float Lot = 22f;
    public const float PavementTop = 0.2f;
    public const float RoadTop = 0.04f;
    /// <summary>Distance of the parking lane's middle from the block's centre.</summary>
    public const float ParkingLane = 26.3f;
    /// <summary>Distance from the centre at which poles and lamps stand on the pavement.</summary>
    public const float PoleLine = 23.8f;

    public enum Facade { Grid, Bands, Shops }
    public enum RoofKind { Flat, Gable }

    /// <summary>The block's root: the ground in one mesh, the pavement slab as its collider, on the ground layer.</summary>
    public static GameObject Block(CityKit kit, Transform? parent, string name, Color? lot, Action<MeshSketch> dressGround)
    {
        var go = CityKit.Root(name, parent);
        kit.Show(go, name, s =>
        {
            Ground(s, lot);
            dressGround(s);
        });
        CityKit.Box(go, new(0f, PavementTop * 0.5f, 0f), new(Curb * 2f, PavementTop, Curb * 2f));
        go.layer = GameLayers.Ground;
        return go;
    }

    private static void Ground(MeshSketch s, Color? lot)
    {
        s.Span(new(-Half, 0f, -Half), new(Half, RoadTop, Half), Asphalt);
        for (var side = 0; side < 4; side++)
        {
            var q = CityKit.Side(side);
            // The parking lane's edge line and the curb stone.
            s.Box(Vector3.Transform(new Vector3(0f, RoadTop + 0.005f, 27.6f), q), new(55.2f, 0.01f, 0.14f), RoadLine, q);
            s.Box(Vector3.Transform(new Vector3(0f, PavementTop * 0.5f + 0.01f, Curb - 0.15f), q), new(Curb * 2f, PavementTop + 0.02f, 0.3f), CurbStone, q);
            // Zebra crossing stubs at the corners.
            for (var i = 0; i < 5; i++)
                s.Box(Vector3.Transform(new Vector3(-Curb + 1.2f + i * 0.9f, RoadTop + 0.005f, 27.5f), q), new(0.5f, 0.01f, 4.4f), RoadLine, q);
        }
        s.Span(new(-Curb, 0f, -Curb), new(Curb, PavementTop, Curb), Pavement);
        if (lot is { } surface) s.Span(new(-Lot, PavementTop, -Lot), new(Lot, PavementTop + 0.02f, Lot), surface);
    }

    /// <summary>Street lamps along the pavement, three a side, facing the street: details, a few centimetres thick.</summary>
    public static void Lamps(MeshSketch s) => s.Details(LampPosts);

    private static void LampPosts(MeshSketch s)
    {
        for (var side = 0; side < 4; side++)
        {
            var q = CityKit.Side(side);
            foreach (var x in new[] { -17f, 0f, 17f })
            {
                s.Cylinder(Vector3.Transform(new Vector3(x, PavementTop + 2.6f, PoleLine), q), 0.09f, 5.2f, Steel);
                s.Box(Vector3.Transform(new Vector3(x, PavementTop + 5.15f, PoleLine + 0.6f), q), new(0.1f, 0.1f, 1.3f), Steel, q);
                s.Box(Vector3.Transform(new Vector3(x, PavementTop + 5.0f, PoleLine + 1.15f), q), new(0.35f, 0.18f, 0.5f), Lamp, q);
            }
        }
    }

    public static void Tree(MeshSketch s, float x, float z, float size = 1f, bool round = true)
    {
        // From far away (and above) a tree is its crown: the trunk under it is a detail.
        s.Details(d => d.Cylinder(new(x, PavementTop + 1.1f * size, z), 0.22f * size, 2.2f * size, Trunk));
        if (round)
        {
            s.Ellipsoid(new(x, PavementTop + 3.2f * size, z), new Vector3(1.6f, 1.5f, 1.6f) * size, Leaves);
            s.Ellipsoid(new(x + 0.5f * size, PavementTop + 3.9f * size, z - 0.3f * size), new Vector3(1.0f, 0.9f, 1.0f) * size, LeavesLight);
        }
        else
        {
            s.Cone(new(x, PavementTop + 3.6f * size, z), 1.4f * size, 3.6f * size, Leaves);
        }
    }

    /// <summary>A park bench: a detail.</summary>
    public static void Bench(MeshSketch s, float x, float z, float yaw) => s.Details(d => BenchParts(d, x, z, yaw));

    private static void BenchParts(MeshSketch s, float x, float z, float yaw)
    {
        var q = Rotations.Euler(0f, yaw, 0f);
        var at = new Vector3(x, PavementTop, z);
        s.Box(at + Vector3.Transform(new Vector3(0f, 0.45f, 0f), q), new(1.8f, 0.08f, 0.5f), Wood, q);
        s.Box(at + Vector3.Transform(new Vector3(0f, 0.75f, -0.24f), q), new(1.8f, 0.5f, 0.06f), Wood, q);
        s.Box(at + Vector3.Transform(new Vector3(-0.8f, 0.22f, 0f), q), new(0.08f, 0.44f, 0.45f), Steel, q);
        s.Box(at + Vector3.Transform(new Vector3(0.8f, 0.22f, 0f), q), new(0.08f, 0.44f, 0.45f), Steel, q);
    }

    /// <summary>
    /// A small building standing at <paramref name="at"/> (its foot's centre), <paramref name="size"/> across and
    /// up, on the building layer with one static box.
    /// </summary>
    public static GameObject Building(CityKit kit, Transform block, string name, Vector3 at, Vector3 size, Color wall, Color window,
        Color trim, Facade facade = Facade.Grid, RoofKind roof = RoofKind.Flat, Color? roofColor = null, Action<MeshSketch>? extras = null)
    {
        var go = CityKit.Child(name, block, at);
        kit.Show(go, name, s =>
        {
            // Far away the walls are a box in the colours their windows give each side.
            s.Dressed(new(0f, size.Y * 0.5f, 0f), size, wall, d =>
            {
                for (var side = 0; side < 4; side++) Windows(d, side, size, window, trim, facade);
            });
            if (roof == RoofKind.Flat)
            {
                s.Box(new(0f, size.Y + 0.01f, 0f), new(size.X - 0.2f, 0.02f, size.Z - 0.2f), roofColor ?? ConcreteDark);
                for (var side = 0; side < 4; side++)
                {
                    var q = CityKit.Side(side);
                    var (width, half) = FacadeSpan(side, size);
                    s.Box(Vector3.Transform(new Vector3(0f, size.Y + 0.25f, half - 0.12f), q), new(width, 0.5f, 0.24f), trim, q);
                }
            }
            else
            {
                // A gable: a box turned 45 degrees about the ridge, half of it inside the walls.
                var side = size.X / MathF.Sqrt(2f);
                s.Box(new(0f, size.Y, 0f), new(side, side, size.Z + 0.5f), roofColor ?? TargetRed, Rotations.Euler(0f, 0f, 45f));
                s.Box(new(size.X * 0.22f, size.Y + size.X * 0.3f, -size.Z * 0.2f), new(0.7f, 1.6f, 0.7f), trim);
            }
            extras?.Invoke(s);
        });
        var colliderHeight = roof == RoofKind.Flat ? size.Y : size.Y + size.X * 0.25f;
        CityKit.Box(go, new(0f, colliderHeight * 0.5f, 0f), new(size.X, colliderHeight, size.Z));
        CityKit.SetLayer(go, GameLayers.Building);
        return go;
    }

    /// <summary>Width of a facade and its distance from the middle; sides 0 and 2 face z, 1 and 3 face x.</summary>
    private static (float width, float half) FacadeSpan(int side, Vector3 size) =>
        side % 2 == 0 ? (size.X, size.Z * 0.5f) : (size.Z, size.X * 0.5f);

    private static void Windows(MeshSketch s, int side, Vector3 size, Color window, Color trim, Facade facade)
    {
        var q = CityKit.Side(side);
        var (width, half) = FacadeSpan(side, size);
        void On(Vector3 c, Vector3 sz, Color color) => s.Box(Vector3.Transform(c + new Vector3(0f, 0f, half), q), sz, color, q);
        void Flat(float x, float y, float lift, float w, float h, Color color) => s.Panel(Vector3.Transform(new Vector3(x, y, half + lift), q), w, h, color, q);

        var floors = Math.Max(1, (int)((size.Y - 0.6f) / 3.2f));
        var cols = Math.Max(1, (int)((width - 1f) / 2.6f));
        var step = width / cols;
        for (var f = 0; f < floors; f++)
        {
            var y = f * 3.2f + 1.7f;
            if (facade == Facade.Shops && f == 0)
            {
                Flat(0f, 1.5f, 0.02f, width - 1.2f, 2.3f, trim);
                Flat(0f, 1.5f, 0.04f, width - 1.6f, 2.0f, window);
                continue;
            }
            if (facade == Facade.Bands)
            {
                Flat(0f, y, 0.03f, width - 0.6f, 1.6f, window);
                continue;
            }
            for (var c = 0; c < cols; c++)
                Flat(-width * 0.5f + step * (c + 0.5f), y, 0.03f, 1.2f, 1.5f, window);
        }
        if (facade == Facade.Bands)
            for (var c = 1; c < cols; c++)
                On(new(-width * 0.5f + step * c, size.Y * 0.5f, 0.08f), new(0.3f, size.Y, 0.08f), trim);
        // A plinth, so buildings sit on the pavement instead of floating on it.
        Flat(0f, 0.3f, 0.02f, width, 0.6f, ConcreteDark);
    }

    /// <summary>A spot on a facade of <paramref name="building"/>: <paramref name="x"/> along it, <paramref name="y"/> up.</summary>
    public static ObstacleSpawnPoint FacadeSpot(Transform building, Vector3 size, int side, float x, float y, Kind type, float chance)
    {
        var (_, half) = FacadeSpan(side, size);
        return CityKit.Spot(building, type, Vector3.Transform(new Vector3(x, y, half), CityKit.Side(side)), 90f * side, chance);
    }

    /// <summary>A parked car in the lane along one side of the block, nose along the street.</summary>
    public static ObstacleSpawnPoint Car(Transform block, int side, float along, bool reverse, float chance = 0.65f)
    {
        var q = CityKit.Side(side);
        var at = Vector3.Transform(new Vector3(along, RoadTop, ParkingLane), q);
        return CityKit.Spot(block, Kind.Car, at, 90f * side + (reverse ? 270f : 90f), chance);
    }

    /// <summary>A power line along the pavement on one side of the block.</summary>
    public static ObstacleSpawnPoint Wire(Transform block, int side, float along, float chance = 0.6f)
    {
        var q = CityKit.Side(side);
        return CityKit.Spot(block, Kind.Wire, Vector3.Transform(new Vector3(along, PavementTop, PoleLine), q), 90f * side, chance);
    }

    public static ObstacleSpawnPoint Bird(Transform block, Vector3 at, float heading, float interval, float chance = 0.6f) =>
        CityKit.Spot(block, Kind.Bird, at, heading, chance, interval: interval);

    public static ObstacleSpawnPoint Helicopter(Transform block, Vector3 at, float heading, float interval, float chance = 0.35f) =>
        CityKit.Spot(block, Kind.Helicopter, at, heading, chance, interval: interval);

    /// <summary>A bullseye lying flat at <paramref name="at"/>; the trigger above it is what the item touches.</summary>
    public static GameObject Target(CityKit kit, Transform? parent, Vector3 at, float radius = 2.4f)
    {
        var go = CityKit.Root("Target", parent);
        go.transform.localPosition = at;
        kit.Show(go, $"Target {radius:0.##}", s =>
        {
            var rings = new[] { TargetRed, TargetWhite, TargetRed, TargetWhite, TargetRed };
            for (var i = 0; i < rings.Length; i++)
            {
                var r = radius * (1f - i * 0.19f);
                var h = 0.1f + i * 0.03f;
                s.Cylinder(new(0f, h * 0.5f, 0f), r, h, rings[i], fine: true);
            }
            // The thin gold rim is a detail; the rings show from far away.
            s.Details(d => d.Torus(new(0f, 0.12f, 0f), radius, 0.14f, Gold));
        });
        go.AddComponent<global::Target>();
        CityKit.Box(go, new(0f, 1f, 0f), new(radius * 2f + 0.4f, 2f, radius * 2f + 0.4f), trigger: true);
        return go;
    }

    /// <summary>A round trampoline standing on a roof at <paramref name="at"/>: the item that drops into it is thrown back up.</summary>
    public static GameObject Trampoline(CityKit kit, Transform parent, Vector3 at)
    {
        var go = CityKit.Child("Trampoline", parent, at);
        kit.Show(go, "Trampoline", s =>
        {
            // Its legs, under the ring: details.
            s.Details(d =>
            {
                for (var i = 0; i < 6; i++)
                {
                    var a = i * MathF.PI / 3f;
                    d.Cylinder(new(MathF.Cos(a) * 2.1f, 0.35f, MathF.Sin(a) * 2.1f), 0.06f, 0.7f, Steel);
                }
            });
            s.Torus(new(0f, 0.72f, 0f), 2.2f, 0.14f, new Color(0.16f, 0.42f, 0.86f));
            s.Cylinder(new(0f, 0.7f, 0f), 2.1f, 0.04f, Tar, fine: true);
        });
        CityKit.Box(go, new(0f, 1.1f, 0f), new(4f, 0.8f, 4f), trigger: true);
        go.AddComponent<global::Trampoline>();
        CityKit.SetLayer(go, GameLayers.Building);
        return go;
    }

    /// <summary>A small stunt plane looping the loop far off in the sky, its loop centred where it is placed.</summary>
    public static GameObject StuntPlane(CityKit kit, Transform? parent, Vector3 at)
    {
        var go = CityKit.Root("Stunt Plane", parent);
        go.transform.localPosition = at;
        kit.Show(go, "Stunt Plane", s =>
        {
            s.Ellipsoid(Vector3.Zero, new(0.5f, 0.5f, 2.2f), TargetRed);
            s.Box(new(0f, 0f, 0.3f), new(6f, 0.1f, 1.0f), TargetWhite);
            s.Box(new(0f, 0.2f, -1.9f), new(2.2f, 0.08f, 0.6f), TargetWhite);
            s.Box(new(0f, 0.6f, -1.9f), new(0.08f, 0.8f, 0.6f), TargetRed);
        });
        go.AddComponent<CirclularMovement>();
        return go;
    }
}
