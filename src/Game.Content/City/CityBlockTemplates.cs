/*
 * Builds the city's ground-level scenery from code: six street blocks, the square at the tower's
 * foot, and two small props, all handed out through a resource registry. Register stores one build
 * function per key, and the shared CityKit is captured by each of them. A builder first makes its
 * root and draws fixed scenery in a callback, then adds buildings as children of that root.
 * Targets, trampolines and obstacle spots come after that, because they hang on the root's or a
 * building's transform and use that object's local coordinates. The finished root is returned to
 * the registry's caller.
 */
using static CityBlockParts;
using static CityColors;
using Kind = ObstacleData.ObstacleType;

/// <summary>
/// The city blocks. Each is 60 x 60 around its pivot (street level at the centre): half a street on
/// every edge, so blocks set side by side 60 apart share 10-wide streets. Blocks are dressed with
/// height 0, so none of their spots asks for a minimum height (one that did would end the dressing
/// and leave every target on).
/// </summary>
internal static class CityBlockTemplates
{
    /// <summary>
    /// These strings are the keys under which Register files the builders, so a new key also needs
    /// a RegisterTemplate line there, and changing one changes what callers must ask for.
    /// </summary>
    public const string Plaza = "City/Blocks/Plaza";
    public const string Downtown = "City/Blocks/Downtown";
    public const string Residential = "City/Blocks/Residential";
    public const string ConstructionSite = "City/Blocks/ConstructionSite";
    public const string Park = "City/Blocks/Park";
    public const string Shops = "City/Blocks/Shops";
    /// <summary>
    /// This is a key, while the method that makes a target is CityBlockParts.Target. The builders
    /// write out that class name to keep the two apart, and StuntPlane has the same pairing.
    /// </summary>
    public const string Target = "City/Props/Target";
    public const string StuntPlane = "City/Props/StuntPlane";
    public const string TowerSquare = "City/TowerSquare";

    /// <summary>
    /// Each lambda keeps hold of the kit passed here, so the kit has to stay usable for as long as
    /// templates may be built. The lambda's own argument is the parent that the new object goes
    /// under.
    /// </summary>
    public static void Register(ResourceRegistry registry, CityKit kit)
    {
        registry.RegisterTemplate(Plaza, p => BuildPlaza(kit, p));
        registry.RegisterTemplate(Downtown, p => BuildDowntown(kit, p));
        registry.RegisterTemplate(Residential, p => BuildResidential(kit, p));
        registry.RegisterTemplate(ConstructionSite, p => BuildConstructionSite(kit, p));
        registry.RegisterTemplate(Park, p => BuildPark(kit, p));
        registry.RegisterTemplate(Shops, p => BuildShops(kit, p));
        // The two props are built at their parent's origin, and the target takes the default
        // radius, whereas the blocks below pass a position and a radius for each of theirs.
        registry.RegisterTemplate(Target, p => CityBlockParts.Target(kit, p, Vector3.Zero));
        registry.RegisterTemplate(StuntPlane, p => CityBlockParts.StuntPlane(kit, p, Vector3.Zero));
        registry.RegisterTemplate(TowerSquare, p => BuildTowerSquare(kit, p));
    }

    /// <summary>
    /// Lifts a spot at the block's centre from street level, y = 0, to the top of the pavement.
    /// Used for the central targets of the plaza and downtown.
    /// </summary>
    private static readonly Vector3 OnPavement = new(0f, PavementTop, 0f);

    // The legendary block: a landmark square with a clock tower, a theatre, a tall hotel and the big target.
    private static GameObject BuildPlaza(CityKit kit, Transform? parent)
    {
        // The callback draws only fixed scenery. Cylinders and boxes are given by their centre, so
        // a pole 8 high is placed 4 above the pavement to stand on it.
        var block = Block(kit, parent, "Plaza Block", Tiles, s =>
        {
            Lamps(s);
            // The two discs are equally thick but the inner one sits 0.01 higher, with tops at
            // 0.03 and 0.04 above the pavement. At equal heights their surfaces would coincide and
            // flicker.
            s.Cylinder(new(0f, PavementTop + 0.015f, 0f), 10f, 0.03f, TilesDark, fine: true);
            s.Cylinder(new(0f, PavementTop + 0.025f, 0f), 8.6f, 0.03f, Tiles, fine: true);
            foreach (var (x, z) in new[] { (-9f, 9f), (9f, 9f), (-9f, -9f), (9f, -9f) })
            {
                s.Cylinder(new(x, PavementTop + 4f, z), 0.08f, 8f, SteelLight);
                // The flag is centred 0.7 from its pole and is 1.3 wide, so it starts 0.05 from
                // the pole's axis, inside the pole's 0.08 radius, and looks attached. The product
                // x * z is positive at (9, 9) and (-9, -9), which get red; the other two get gold.
                s.Box(new(x + 0.7f, PavementTop + 7.3f, z), new(1.3f, 0.8f, 0.04f), x * z > 0 ? TargetRed : Gold);
            }
            // The fountain and the statue on its pedestal.
            s.Cylinder(new(-14f, PavementTop + 0.4f, 14f), 3.2f, 0.8f, Concrete);
            // The water spans 0.79 to 0.85 above the pavement, just over the basin's top at 0.8,
            // and its smaller radius leaves a rim of 0.4. The pedestal then runs from 0.8 to 3.6,
            // and the figure stands on it from 3.6.
            s.Cylinder(new(-14f, PavementTop + 0.82f, 14f), 2.8f, 0.06f, Water);
            s.Box(new(-14f, PavementTop + 2.2f, 14f), new(1.4f, 2.8f, 1.4f), Concrete);
            s.Cylinder(new(-14f, PavementTop + 4.4f, 14f), 0.35f, 1.6f, Gold);
            s.Ellipsoid(new(-14f, PavementTop + 5.5f, 14f), new(0.35f, 0.35f, 0.35f), Gold);
            s.Box(new(-13.6f, PavementTop + 5.4f, 14f), new(0.12f, 1.6f, 0.12f), Gold, Rotations.Euler(0f, 0f, -30f));
            foreach (var (x, z) in new[] { (-20f, -2f), (-20f, 4f), (2f, 20f), (8f, 20f), (20f, 2f) }) Tree(s, x, z, 0.9f);
            Bench(s, -6f, 12f, 0f);
            Bench(s, 6f, -12f, 180f);
        });
        var t = block.transform;

        var towerSize = new Vector3(7f, 34f, 7f);
        // The extras callback draws in the tower's own space, with y measured from its foot. Its
        // numbers depend on towerSize, so resizing the tower means moving the clocks and the roof
        // as well.
        Building(kit, t, "Clock Tower", new(-14f, 0f, -14f), towerSize, new(0.86f, 0.80f, 0.66f), Glass, new(0.62f, 0.52f, 0.40f), extras: s =>
        {
            for (var side = 0; side < 4; side++)
            {
                // One clock is described for the +z wall and q turns it onto each side. Both the
                // position and the part's own rotation need q, or the clocks would be in the right
                // places but face the wrong way.
                var q = CityKit.Side(side);
                // The wall is at 3.5, half the tower's width, so a disc 0.1 thick centred at 3.55
                // sits flush on it and ends at 3.6. The extra 90 degrees tips the upright cylinder
                // to face outwards, and the hands at 3.65 clear the face.
                s.Cylinder(Vector3.Transform(new Vector3(0f, 29f, 3.55f), q), 2.2f, 0.1f, TargetWhite, q * Rotations.Euler(90f, 0f, 0f), fine: true);
                s.Box(Vector3.Transform(new Vector3(0f, 29.6f, 3.65f), q), new(0.18f, 1.4f, 0.05f), Tar, q);
                s.Box(Vector3.Transform(new Vector3(0.45f, 29f, 3.65f), q), new(1.0f, 0.14f, 0.05f), Tar, q);
            }
            // The cone is 6 high and centred at 37, so its base rests on the roof at 34. Its
            // radius of 5.3 reaches past the tower's corners, which are about 4.95 from the axis.
            s.Cone(new(0f, 37f, 0f), 5.3f, 6f, new(0.30f, 0.48f, 0.42f));
            s.Cylinder(new(0f, 41f, 0f), 0.1f, 2.4f, Gold);
        });

        var theatreSize = new Vector3(14f, 14f, 12f);
        var theatre = Building(kit, t, "Theatre", new(14f, 0f, -14f), theatreSize, new(0.82f, 0.36f, 0.32f), new(0.95f, 0.85f, 0.55f), TargetWhite, Facade.Shops);
        var tower = Building(kit, t, "Grand Hotel", new(14f, 0f, 14f), new(12f, 28f, 12f), new(0.90f, 0.88f, 0.82f), GlassLight, Gold, Facade.Bands);
        // Repeats the size given to the Grand Hotel just above. FacadeSpot is told the size
        // separately, so a change to one has to be made to the other.
        var hotelSize = new Vector3(12f, 28f, 12f);

        CityBlockParts.Target(kit, t, OnPavement, radius: 4.5f);
        // Roof items are children of their building, with y equal to its height: 28 here and 14 on
        // the theatre. These are plain numbers that do not follow the size vectors.
        CityBlockParts.Target(kit, tower.transform, new(0f, 28f, 0f), radius: 2.6f);
        CityBlockParts.Target(kit, theatre.transform, new(3.5f, 14f, 2.5f), radius: 2.2f);

        CityKit.Spot(theatre.transform, Kind.Billboard, new(-3f, 14f, 1.5f), 0f, 0.9f);
        CityKit.Spot(theatre.transform, Kind.Billboard, new(3f, 14f, -4f), 180f, 0.7f);
        CityBlockParts.Trampoline(kit, theatre.transform, new(-4f, 14f, -3f));
        // The third argument picks the wall, counted as in CityKit.Side: 0 faces +z and 2 faces
        // -z. The next two are the offset along the wall and the height above the building's foot.
        foreach (var x in new[] { -4f, 0f, 4f }) FacadeSpot(theatre.transform, theatreSize, 0, x, 3.4f, Kind.Visor, 0.8f);
        FacadeSpot(tower.transform, hotelSize, 3, 0f, 16f, Kind.WindowCleaner, 0.6f);
        FacadeSpot(tower.transform, hotelSize, 2, 2f, 6.6f, Kind.BalconyRed, 0.5f);
        FacadeSpot(tower.transform, hotelSize, 2, -2f, 13f, Kind.Balcony, 0.5f);
        FacadeSpot(tower.transform, hotelSize, 3, -3f, 9.8f, Kind.BalconyBlue, 0.5f);
        FacadeSpot(tower.transform, hotelSize, 0, 3f, 19.4f, Kind.Aircon, 0.5f);
        FacadeSpot(tower.transform, hotelSize, 1, -2f, 22.6f, Kind.Aircon, 0.5f);

        // Cars and wires are placed by side and distance along it, while birds and helicopters get
        // a full position. They hang on the block itself, so they are measured from its centre
        // rather than from a building.
        Car(t, 0, -12f, reverse: false, 0.7f);
        Car(t, 0, 6f, reverse: true, 0.7f);
        Car(t, 1, 0f, reverse: false, 0.7f);
        Car(t, 2, 10f, reverse: true, 0.7f);
        Car(t, 2, -8f, reverse: false, 0.7f);
        Car(t, 3, 5f, reverse: true, 0.7f);
        Wire(t, 1, 8f, 0.5f);
        Wire(t, 3, -8f, 0.5f);
        Bird(t, new(6f, 12f, 0f), 0f, 5f, 0.7f);
        Bird(t, new(-8f, 20f, 6f), 120f, 6f, 0.7f);
        Bird(t, new(0f, 30f, -16f), 250f, 7f, 0.7f);
        Helicopter(t, new(0f, 44f, 8f), 90f, 9f, 0.6f);
        Helicopter(t, new(-6f, 56f, -10f), 300f, 13f, 0.6f);
        return block;
    }

    // The tower's own square, where ordinary throws come down: a kiosk and a flower stall under awnings, a
    // power line across, a drop-off lane of parked cars, low birds, and three places for the square's one
    // target, all in plain sight from the roof. Fliers up the tower's front give higher throws something on
    // the way down. Its pivot is the tower's foot; the fixed scene dresses it, so no spot asks for a height.
    private static GameObject BuildTowerSquare(CityKit kit, Transform? parent)
    {
        // Starts from a bare root instead of Block, so no ground colour is passed and no street
        // lamps are drawn. Positions run outwards along +z from the tower's foot at z = 0.
        var go = CityKit.Root("Tower Square", parent);
        kit.Show(go, "Tower Square", s =>
        {
            s.Cylinder(new(0f, PavementTop + 0.015f, 20f), 6.5f, 0.03f, TilesDark, fine: true);
            s.Cylinder(new(0f, PavementTop + 0.025f, 20f), 5.6f, 0.03f, Tiles, fine: true);
            foreach (var (x, z) in new[] { (-13f, 8f), (13f, 25f), (-13f, 28f) }) Tree(s, x, z, 0.8f);
            Bench(s, -3.5f, 9f, 0f);
            Bench(s, 3.5f, 9f, 0f);
        });
        var t = go.transform;

        var kioskSize = new Vector3(4.4f, 3f, 3.2f);
        // The kiosk's foot is raised to PavementTop, unlike the buildings in the blocks, which
        // start at street level. Heights on it, such as the visors at 2.7, are therefore measured
        // from the pavement.
        var kiosk = Building(kit, t, "News Kiosk", new(-8.5f, PavementTop, 19f), kioskSize, new(0.22f, 0.42f, 0.36f), GlassLight, Gold, Facade.Shops);
        FacadeSpot(kiosk.transform, kioskSize, 1, 0f, 2.7f, Kind.Visor, 0.85f);
        FacadeSpot(kiosk.transform, kioskSize, 2, 0f, 2.7f, Kind.Visor, 0.7f);
        FacadeSpot(kiosk.transform, kioskSize, 0, 0f, 2.7f, Kind.Visor, 0.6f);
        // The height is read from kioskSize, so the billboard stays on the roof if the kiosk is
        // resized. The yaw of 180 turns it towards -z, where the tower stands.
        CityKit.Spot(kiosk.transform, Kind.Billboard, new(0f, kioskSize.Y, 0f), 180f, 0.75f);

        var stallSize = new Vector3(3.6f, 2.8f, 3f);
        var stall = Building(kit, t, "Flower Stall", new(8.5f, PavementTop, 13f), stallSize, new(0.92f, 0.80f, 0.62f), GlassLight, new(0.78f, 0.30f, 0.22f), Facade.Shops);
        // Visors go on sides 3, 2 and 0 here, and on 1, 2 and 0 at the kiosk. Each leaves one wall
        // bare, side 1 here and side 3 there.
        FacadeSpot(stall.transform, stallSize, 3, 0f, 2.5f, Kind.Visor, 0.85f);
        FacadeSpot(stall.transform, stallSize, 2, 0f, 2.5f, Kind.Visor, 0.7f);
        FacadeSpot(stall.transform, stallSize, 0, 0f, 2.5f, Kind.Visor, 0.6f);

        // Across the square, over its middle target.
        CityKit.Spot(t, Kind.Wire, new(0f, PavementTop, 19.5f), 0f, 0.75f);
        // These cars are parked inside the square, so each gets an explicit position and yaw
        // instead of going through Car, which places by side. Alternating 90 and 270 makes
        // neighbours point opposite ways.
        foreach (var (x, yaw) in new[] { (-11f, 90f), (-5.5f, 270f), (5.5f, 90f), (11f, 270f) })
            CityKit.Spot(t, Kind.Car, new(x, PavementTop, 27f), yaw, 0.6f);

        CityBlockParts.Target(kit, t, new(0f, PavementTop, 20f), radius: 2.6f);
        CityBlockParts.Target(kit, t, new(-3f, PavementTop, 25.5f), radius: 2f);
        // This place overlaps the middle one: their centres are about 4.27 apart while their radii
        // add up to 4.6. That works because the places are alternatives for a single target.
        CityBlockParts.Target(kit, t, new(4f, PavementTop, 18.5f), radius: 2f);

        // The first three birds lie close together, at 12, 22 and 30. Above them there is one
        // flier every 50 to 60 units, up to 260.
        Bird(t, new(-5f, 12f, 20f), 90f, 6f, 0.7f);
        Bird(t, new(5f, 22f, 15f), 270f, 7f, 0.6f);
        Bird(t, new(6f, 30f, 16f), 270f, 6f, 0.6f);
        Bird(t, new(-4f, 90f, 14f), 90f, 8f, 0.6f);
        Helicopter(t, new(-10f, 150f, 22f), 90f, 14f, 0.5f);
        Bird(t, new(6f, 200f, 16f), 270f, 8f, 0.6f);
        Bird(t, new(-6f, 260f, 20f), 90f, 8f, 0.6f);
        return go;
    }

    /// <summary>
    /// Four flat-roofed buildings stand around a small planted centre, with rooftop targets on the
    /// two of middling height, 8 and 13. The office and the tower carry only obstacles.
    /// </summary>
    private static GameObject BuildDowntown(CityKit kit, Transform? parent)
    {
        var block = Block(kit, parent, "Downtown Block", Tiles, s =>
        {
            Lamps(s);
            s.Box(new(0f, PavementTop + 0.35f, 0f), new(3.4f, 0.7f, 3.4f), Concrete);
            foreach (var (x, z) in new[] { (-3f, 3.5f), (3f, -3.5f) }) Tree(s, x, z, 0.8f);
            Bench(s, 0f, 4f, 0f);
            Bench(s, 0f, -4f, 180f);
        });
        var t = block.transform;

        var officeSize = new Vector3(14f, 21f, 14f);
        var office = Building(kit, t, "Downtown Office", new(-12f, 0f, -12f), officeSize, new(0.72f, 0.74f, 0.78f), Glass, SteelLight, Facade.Bands);
        var cornerSize = new Vector3(14f, 13f, 12f);
        var corner = Building(kit, t, "Downtown Corner", new(12f, 0f, -12f), cornerSize, new(0.86f, 0.70f, 0.52f), Glass, Frame);
        var shopsSize = new Vector3(14f, 8f, 12f);
        var shops = Building(kit, t, "Downtown Shops", new(-12f, 0f, 13f), shopsSize, new(0.93f, 0.90f, 0.82f), GlassLight, new(0.30f, 0.45f, 0.40f), Facade.Shops);
        var towerSize = new Vector3(12f, 25f, 12f);
        var tower = Building(kit, t, "Downtown Tower", new(13f, 0f, 12f), towerSize, new(0.55f, 0.60f, 0.70f), GlassLight, new(0.40f, 0.44f, 0.52f), Facade.Bands);

        CityBlockParts.Target(kit, t, OnPavement, radius: 1.6f);
        // The target covers x from -2.2 to 2.2 and z from -4.2 to 0.2 on the shops' roof. That
        // keeps it clear of the trampoline's centre at x = -4.5 and the billboard at z = 3, so
        // check these together when moving one.
        CityBlockParts.Target(kit, shops.transform, new(0f, 8f, -2f), radius: 2.2f);
        CityBlockParts.Target(kit, corner.transform, new(0f, 13f, 0f), radius: 2.2f);

        CityKit.Spot(office.transform, Kind.Billboard, new(0f, 21f, 0f), 45f, 0.75f);
        CityKit.Spot(shops.transform, Kind.Billboard, new(0f, 8f, 3f), 0f, 0.5f);
        CityBlockParts.Trampoline(kit, shops.transform, new(-4.5f, 8f, -2f));
        // Balcony heights step by 3.2, from 3.46 to 6.66, and the office's air conditioners at 6.4
        // and 9.6 are 3.2 apart too. Keep to that step when adding more.
        FacadeSpot(corner.transform, cornerSize, 1, -2f, 3.46f, Kind.Balcony, 0.5f);
        FacadeSpot(corner.transform, cornerSize, 2, 3f, 6.66f, Kind.BalconyRed, 0.5f);
        FacadeSpot(corner.transform, cornerSize, 0, -3f, 6.66f, Kind.BalconyBlue, 0.5f);
        FacadeSpot(office.transform, officeSize, 0, 3f, 6.4f, Kind.Aircon, 0.5f);
        FacadeSpot(office.transform, officeSize, 3, -2f, 9.6f, Kind.Aircon, 0.5f);
        foreach (var x in new[] { -4f, 0f, 4f }) FacadeSpot(shops.transform, shopsSize, 0, x, 3.0f, Kind.Visor, 0.7f);
        FacadeSpot(tower.transform, towerSize, 3, 0f, 14f, Kind.WindowCleaner, 0.45f);
        FacadeSpot(tower.transform, towerSize, 0, 2f, 10f, Kind.Aircon, 0.4f);

        Car(t, 0, -12f, reverse: false);
        Car(t, 0, 8f, reverse: true);
        Car(t, 1, 9f, reverse: false);
        Car(t, 2, -14f, reverse: true);
        Car(t, 2, 6f, reverse: false);
        Car(t, 3, -4f, reverse: true);
        Wire(t, 0, 0f);
        Wire(t, 3, 2f, 0.5f);
        Bird(t, new(0f, 14f, 0f), 45f, 5f);
        Bird(t, new(-2f, 24f, 18f), 200f, 6f, 0.5f);
        Helicopter(t, new(6f, 42f, -4f), 120f, 10f);
        return block;
    }

    private static GameObject BuildResidential(CityKit kit, Transform? parent)
    {
        var block = Block(kit, parent, "Residential Block", Grass, s =>
        {
            Lamps(s);
            // Span takes two opposite corners, where Box takes a centre and a size. The water is
            // inset by 0.3 on each edge and tops out 0.01 above the concrete, so it shows with a
            // rim around it.
            s.Span(new(-3f, PavementTop + 0.02f, 0.5f), new(3f, PavementTop + 0.06f, 4.5f), Concrete);
            s.Span(new(-2.7f, PavementTop + 0.03f, 0.8f), new(2.7f, PavementTop + 0.07f, 4.2f), Water);
            // Hedges between the gardens.
            foreach (var x in new[] { -7.5f, 7.5f })
            {
                s.Box(new(x, PavementTop + 0.5f, 14f), new(0.8f, 1f, 12f), GrassDark);
                s.Box(new(x, PavementTop + 0.5f, -14f), new(0.8f, 1f, 12f), GrassDark);
            }
            foreach (var (x, z) in new[] { (-19f, 3f), (-11f, -4f), (12f, 4f), (19f, -3f), (0f, -6f) }) Tree(s, x, z, 1f, round: z > 0);
        });
        var t = block.transform;

        // The order matters, because the index picks the name, roof colour, balcony and air
        // conditioner. The first three houses stand at z = 12 and the last three at z = -12.
        var houses = new (float x, float z, float h, Color wall)[]
        {
            (-15f, 12f, 6f, new(0.95f, 0.78f, 0.62f)), (0f, 12f, 7.6f, new(0.66f, 0.78f, 0.90f)), (15f, 12f, 6.6f, new(0.96f, 0.90f, 0.62f)),
            (-15f, -12f, 7f, new(0.70f, 0.88f, 0.74f)), (0f, -12f, 6f, new(0.94f, 0.74f, 0.76f)), (15f, -12f, 8f, new(0.94f, 0.93f, 0.90f)),
        };
        var balconies = new[] { Kind.Balcony, Kind.BalconyRed, Kind.BalconyBlue };
        // Even indexes get a red roof and a balcony at x = 2; odd ones get a grey roof, a balcony
        // at -2 and an air conditioner. For example, i = 4 is House 5 at z = -12: its front is
        // side 2, it has a red roof and BalconyRed (4 % 3 = 1), and no air conditioner.
        for (var i = 0; i < houses.Length; i++)
        {
            var (x, z, h, wall) = houses[i];
            var size = new Vector3(8f, h, 9f);
            var house = Building(kit, t, $"House {i + 1}", new(x, 0f, z), size, wall, Glass, TargetWhite, roof: RoofKind.Gable,
                roofColor: i % 2 == 0 ? new Color(0.70f, 0.28f, 0.22f) : new Color(0.34f, 0.36f, 0.42f));
            // The front faces the street the house stands on.
            var front = z > 0 ? 0 : 2;
            FacadeSpot(house.transform, size, front, 0f, 2.6f, Kind.Visor, 0.6f);
            FacadeSpot(house.transform, size, front, i % 2 == 0 ? 2f : -2f, 3.46f, balconies[i % 3], 0.35f);
            if (i % 2 == 1) FacadeSpot(house.transform, size, 1, 1f, 1.4f, Kind.Aircon, 0.35f);
        }

        CityBlockParts.Target(kit, t, new(-7.5f, PavementTop, -1f), radius: 2f);
        CityBlockParts.Target(kit, t, new(7.5f, PavementTop, -1f), radius: 2f);
        CityBlockParts.Target(kit, t, new(19.5f, PavementTop, 1.5f), radius: 1.6f);

        Car(t, 0, -8f, reverse: false, 0.6f);
        Car(t, 1, 12f, reverse: true, 0.6f);
        Car(t, 2, 3f, reverse: false, 0.6f);
        Car(t, 3, -10f, reverse: true, 0.6f);
        Wire(t, 0, 8f, 0.7f);
        Wire(t, 2, -8f, 0.7f);
        Bird(t, new(-4f, 10f, 2f), 80f, 5f);
        Bird(t, new(10f, 12f, -6f), 260f, 7f, 0.5f);
        Helicopter(t, new(-8f, 40f, 0f), 30f, 12f, 0.2f);
        return block;
    }

    /// <summary>
    /// Mixes one finished building with a bare frame that does not come from Building, so the
    /// frame's boxes and layer are set up here by hand.
    /// </summary>
    private static GameObject BuildConstructionSite(CityKit kit, Transform? parent)
    {
        var block = Block(kit, parent, "Construction Site Block", Dirt, s =>
        {
            Lamps(s);
            // Site fence with a gate on the south side.
            for (var side = 0; side < 4; side++)
            {
                var q = CityKit.Side(side);
                // Three sides get a single panel from -21.5 to 21.5. Side 2 gets two, each 18.5
                // long, which leaves a gap 6 wide for the gate.
                foreach (var (from, to) in side == 2 ? new[] { (-21.5f, -3f), (3f, 21.5f) } : new[] { (-21.5f, 21.5f) })
                {
                    var mid = (from + to) * 0.5f;
                    s.Box(Vector3.Transform(new Vector3(mid, PavementTop + 1f, 21.5f), q), new(to - from, 2f, 0.1f), new(0.28f, 0.46f, 0.74f), q);
                    // The stripe reaches 21.58 while the panel's outer face is at 21.55, so it
                    // stands 0.03 proud and is not hidden inside the fence.
                    s.Box(Vector3.Transform(new Vector3(mid, PavementTop + 1.7f, 21.56f), q), new(to - from, 0.3f, 0.04f), TargetWhite, q);
                }
            }
            // Site hut, pipes, a sand heap and a mixer.
            s.Span(new(-7f, PavementTop, -19.3f), new(-1f, PavementTop + 2.6f, -16.7f), TargetWhite);
            s.Box(new(-4f, PavementTop + 1.5f, -19.33f), new(1.2f, 0.8f, 0.04f), Glass);
            // The rotation lays the pipes along x. The first two lie side by side at z = -16 and
            // -15.3, and the third rests in the groove between them, at -15.65 and 0.6 higher.
            // That puts its centre about 0.7 from both, twice the radius, so they just touch.
            for (var i = 0; i < 3; i++) s.Cylinder(new(-15f, PavementTop + 0.35f + (i == 2 ? 0.6f : 0f), -16f + (i == 2 ? 0.35f : i * 0.7f)), 0.35f, 5f, SafetyOrange, Rotations.Euler(0f, 0f, 90f));
            s.Cone(new(-16f, PavementTop + 1.1f, -4f), 2.6f, 2.2f, new(0.86f, 0.76f, 0.52f));
            s.Cylinder(new(4f, PavementTop + 1.4f, -17f), 0.9f, 1.6f, TargetRed, Rotations.Euler(30f, 0f, 0f));
            s.Span(new(12f, PavementTop, -8f), new(18f, PavementTop + 0.6f, -5f), Wood);
        });
        var t = block.transform;

        // A frame going up: three floor slabs on columns.
        var frame = CityKit.Child("Building Frame", t, new(8f, 0f, 6f));
        kit.Show(frame, "Building Frame", s =>
        {
            foreach (var x in new[] { -8.5f, -2.8f, 2.8f, 8.5f })
            foreach (var z in new[] { -6.5f, 0f, 6.5f })
                s.Box(new(x, 6f, z), new(0.6f, 12f, 0.6f), Concrete);
            // Each slab is 0.4 thick and centred 0.2 below y, so its upper surface is exactly at
            // 4, 8 or 12. The target on the frame relies on the last of these.
            foreach (var y in new[] { 4f, 8f, 12f }) s.Box(new(0f, y - 0.2f, 0f), new(18f, 0.4f, 14f), ConcreteDark);
            s.Box(new(0f, 2f, -6.5f), new(17f, 3.6f, 0.3f), Concrete);
            s.Box(new(-6f, 13.2f, 4f), new(3f, 2.4f, 3f), SafetyOrange);
        });
        // Repeats the centres and sizes of the slabs and wall drawn above, so the two sets must be
        // changed together. The columns and the orange cabin on top have no matching box.
        foreach (var y in new[] { 4f, 8f, 12f }) CityKit.Box(frame, new(0f, y - 0.2f, 0f), new(18f, 0.4f, 14f));
        CityKit.Box(frame, new(0f, 2f, -6.5f), new(17f, 3.6f, 0.3f));
        CityKit.SetLayer(frame, GameLayers.Building);

        var oldSize = new Vector3(12f, 15f, 12f);
        var old = Building(kit, t, "Site Neighbour", new(-13f, 0f, 13f), oldSize, new(0.78f, 0.70f, 0.62f), Glass, Frame);

        CityKit.Spot(t, Kind.BuildingCraneComposition, new(-11f, PavementTop, -11f), 45f, 0.95f);
        CityBlockParts.Target(kit, frame.transform, new(2f, 12f, -2f), radius: 2.2f);
        CityBlockParts.Target(kit, t, new(-12f, PavementTop, -2f), radius: 2.2f);
        CityBlockParts.Target(kit, old.transform, new(0f, 15f, 0f), radius: 2f);

        CityKit.Spot(t, Kind.Billboard, new(14f, PavementTop, -20f), 180f, 0.8f);
        // The hut is only drawn and has no object of its own, so its visor is placed from the
        // block's centre: z = -19.3 is the hut's outer wall, and 2.4 is just under its 2.6 roof.
        CityKit.Spot(t, Kind.Visor, new(-4f, PavementTop + 2.4f, -19.3f), 180f, 0.5f);
        FacadeSpot(old.transform, oldSize, 1, 2f, 6.6f, Kind.Balcony, 0.5f);
        FacadeSpot(old.transform, oldSize, 2, -2f, 9.8f, Kind.BalconyRed, 0.5f);
        FacadeSpot(old.transform, oldSize, 1, -3f, 9.8f, Kind.Aircon, 0.5f);
        FacadeSpot(old.transform, oldSize, 2, 3f, 3.4f, Kind.Aircon, 0.5f);

        Car(t, 0, -2f, reverse: false);
        Car(t, 1, -12f, reverse: true);
        Car(t, 2, 12f, reverse: false);
        Wire(t, 3, 0f, 0.5f);
        Bird(t, new(8f, 16f, 6f), 300f, 6f);
        Bird(t, new(-5f, 26f, 5f), 140f, 5f, 0.5f);
        Helicopter(t, new(-2f, 45f, 10f), 210f, 12f, 0.3f);
        return block;
    }

    private static GameObject BuildPark(CityKit kit, Transform? parent)
    {
        var block = Block(kit, parent, "Park Block", Grass, s =>
        {
            Lamps(s);
            s.Span(new(-22f, PavementTop + 0.02f, -1.5f), new(22f, PavementTop + 0.05f, 1.5f), Tiles);
            s.Span(new(-1.5f, PavementTop + 0.02f, -22f), new(1.5f, PavementTop + 0.05f, 22f), Tiles);
            // The two paths cross with their tops at the same height, 0.05. This disc reaches 0.07
            // and covers the whole crossing, which hides the coinciding surfaces.
            s.Cylinder(new(0f, PavementTop + 0.04f, 0f), 5f, 0.06f, Tiles, fine: true);
            s.Cylinder(new(0f, PavementTop + 0.35f, 0f), 3f, 0.6f, Concrete, fine: true);
            s.Cylinder(new(0f, PavementTop + 0.66f, 0f), 2.7f, 0.04f, Water, fine: true);
            s.Cylinder(new(0f, PavementTop + 1.4f, 0f), 0.4f, 1.6f, Concrete);
            s.Cylinder(new(0f, PavementTop + 2.3f, 0f), 1.1f, 0.2f, Concrete);
            s.Cylinder(new(-12f, PavementTop + 0.04f, -12f), 5f, 0.06f, Water, fine: true);
            // The bandstand.
            s.Cylinder(new(12f, PavementTop + 0.2f, -12f), 3.2f, 0.4f, TargetWhite);
            for (var i = 0; i < 6; i++)
            {
                // Spaces six columns 60 degrees apart on a circle of radius 2.8, inside the
                // floor's 3.2. The first is at (14.8, -12). They rise from the floor at 0.4 to
                // 3.6, slightly into the roof cone, which starts at 3.5.
                var a = MathF.Tau * i / 6f;
                s.Cylinder(new(12f + MathF.Cos(a) * 2.8f, PavementTop + 2f, -12f + MathF.Sin(a) * 2.8f), 0.12f, 3.2f, TargetWhite);
            }
            s.Cone(new(12f, PavementTop + 4.4f, -12f), 3.8f, 1.8f, new(0.30f, 0.48f, 0.42f));
            foreach (var (x, z, size) in new[] { (-18f, 6f, 1.1f), (-6f, 8f, 0.9f), (-18f, -4f, 1f), (-5f, -19f, 1.2f), (6f, -6f, 0.9f), (19f, -3f, 1.1f), (5f, 19f, 1f), (-19f, 18f, 0.8f), (19f, -19f, 1f), (-19f, -19f, 1f) })
                Tree(s, x, z, size, round: x < 0 || z < 0);
            Bench(s, -8f, 2.3f, 0f);
            Bench(s, 8f, -2.3f, 180f);
            Bench(s, 2.3f, 8f, 270f);
        });
        var t = block.transform;

        // The cafe stands on the +z side of the park, so its visors go on side 2, the wall facing
        // the centre.
        var cafeSize = new Vector3(8f, 4.2f, 6f);
        var cafe = Building(kit, t, "Park Cafe", new(12f, 0f, 13f), cafeSize, new(0.96f, 0.88f, 0.72f), GlassLight, new(0.30f, 0.45f, 0.40f), Facade.Shops);
        FacadeSpot(cafe.transform, cafeSize, 2, -2f, 3.1f, Kind.Visor, 0.8f);
        FacadeSpot(cafe.transform, cafeSize, 2, 2f, 3.1f, Kind.Visor, 0.8f);
        FacadeSpot(cafe.transform, cafeSize, 1, 0f, 2.6f, Kind.Aircon, 0.5f);

        CityBlockParts.Target(kit, t, new(-12f, PavementTop, 12f), radius: 2.4f);
        CityBlockParts.Target(kit, t, new(12f, PavementTop, -4f), radius: 2f);
        CityBlockParts.Target(kit, t, new(-3f, PavementTop, -14f), radius: 2f);

        CityKit.Spot(t, Kind.Billboard, new(-15f, PavementTop, 20f), 0f, 0.7f);
        Car(t, 0, 4f, reverse: false);
        Car(t, 1, -6f, reverse: true);
        Car(t, 2, -14f, reverse: false);
        Car(t, 3, 10f, reverse: true);
        Wire(t, 1, 8f, 0.5f);
        Bird(t, new(-10f, 9f, 5f), 90f, 4f, 0.7f);
        Bird(t, new(8f, 12f, -8f), 250f, 5f, 0.7f);
        Bird(t, new(0f, 18f, 14f), 160f, 6f, 0.6f);
        Helicopter(t, new(0f, 38f, -10f), 60f, 11f);
        return block;
    }

    private static GameObject BuildShops(CityKit kit, Transform? parent)
    {
        // Passes null as the ground colour because this lot has two surfaces. The callback lays
        // them itself, tiles up to z = -8.5 and asphalt beyond, meeting at the same height.
        var block = Block(kit, parent, "Shops Block", null, s =>
        {
            Lamps(s);
            s.Span(new(-Lot, PavementTop, -Lot), new(Lot, PavementTop + 0.02f, -8.5f), Tiles);
            s.Span(new(-Lot, PavementTop, -8.5f), new(Lot, PavementTop + 0.02f, Lot), Asphalt);
            // Parking bays: two rows facing each other across the aisle.
            for (var i = 0; i <= 5; i++)
            {
                // Draws six lines, at x = -19, -13, -7, -1, 5 and 11. The parked cars further down
                // use -16, -10, -4 and 2, the middles of the first four bays, so the two sets of
                // numbers must move together.
                var x = -19f + i * 6f;
                s.Box(new(x, PavementTop + 0.025f, -3f), new(0.14f, 0.01f, 5f), RoadLine);
                s.Box(new(x, PavementTop + 0.025f, 6f), new(0.14f, 0.01f, 5f), RoadLine);
            }
            foreach (var x in new[] { 19.5f }) Tree(s, x, -4f, 0.9f);
            Tree(s, 4f, 19f, 0.9f);
        });
        var t = block.transform;

        var mallSize = new Vector3(40f, 6f, 10f);
        var mall = Building(kit, t, "Strip Mall", new(0f, 0f, -15f), mallSize, new(0.92f, 0.86f, 0.74f), GlassLight, new(0.78f, 0.30f, 0.22f), Facade.Shops);
        var hotelSize = new Vector3(12f, 18f, 12f);
        var hotel = Building(kit, t, "Shops Hotel", new(15f, 0f, 14f), hotelSize, new(0.80f, 0.84f, 0.92f), Glass, TargetWhite);

        // The bay lines end at z = -0.5 and begin again at 3.5, and this target, radius 2 around
        // 1.5, fills exactly that aisle.
        CityBlockParts.Target(kit, t, new(-4f, PavementTop, 1.5f), radius: 2f);
        CityBlockParts.Target(kit, mall.transform, new(-14f, 6f, 0f), radius: 2.2f);
        CityBlockParts.Target(kit, hotel.transform, new(0f, 18f, 0f), radius: 2.2f);

        foreach (var x in new[] { -16f, -10f, -4f, 2f })
        {
            // The two rows use yaws of 180 and 0, so their cars point in opposite directions.
            CityKit.Spot(t, Kind.Car, new(x, PavementTop, -3f), 180f, 0.55f);
            CityKit.Spot(t, Kind.Car, new(x, PavementTop, 6f), 0f, 0.55f);
        }
        foreach (var x in new[] { -15f, -7.5f, 0f, 7.5f, 15f }) FacadeSpot(mall.transform, mallSize, 0, x, 3.2f, Kind.Visor, 0.7f);
        CityKit.Spot(mall.transform, Kind.Billboard, new(2f, 6f, -2f), 0f, 0.85f);
        // These air conditioners stand on the mall's roof at y = 6, so they use Spot with a full
        // position. FacadeSpot is for places on a wall, such as the visors above.
        CityKit.Spot(mall.transform, Kind.Aircon, new(-7f, 6f, -2f), 0f, 0.6f);
        CityKit.Spot(mall.transform, Kind.Aircon, new(12f, 6f, -1f), 90f, 0.6f);
        // The three balconies climb by 3.2 each time, from 6.66 through 9.86 to 13.06, the same
        // step as downtown.
        FacadeSpot(hotel.transform, hotelSize, 3, -2f, 6.66f, Kind.Balcony, 0.5f);
        FacadeSpot(hotel.transform, hotelSize, 3, 2f, 9.86f, Kind.BalconyBlue, 0.5f);
        FacadeSpot(hotel.transform, hotelSize, 2, 0f, 13.06f, Kind.BalconyRed, 0.5f);
        FacadeSpot(hotel.transform, hotelSize, 0, 2f, 12f, Kind.WindowCleaner, 0.35f);
        FacadeSpot(hotel.transform, hotelSize, 1, -3f, 4f, Kind.Aircon, 0.4f);

        Car(t, 0, -10f, reverse: false);
        Car(t, 3, 2f, reverse: true);
        Wire(t, 1, -2f, 0.5f);
        Bird(t, new(-6f, 12f, 10f), 20f, 5f);
        Helicopter(t, new(4f, 40f, 2f), 330f, 10f);
        return block;
    }
}
