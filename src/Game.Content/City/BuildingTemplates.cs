/*
 * Builds four block templates per building style (base, body A, body B, roof) and registers each
 * under a path made from the style's name. A style is pure data: the builder methods read its
 * sizes, colours and chances, so a new look is mostly a new entry in the styles table. Each
 * builder draws a mesh, adds a box collider, sets the layer and then hangs child spots for
 * obstacles or the player. Facade details are laid out once, in the frame of a single side, and
 * turned onto the four sides by a shared quarter-turn rotation.
 */
using static CityColors;
using Kind = ObstacleData.ObstacleType;

/// <summary>
/// The growing buildings' blocks: a base, two body blocks and a roof per style. Every block has its
/// pivot at its foot and a mesh on its root that spans exactly its height, which is what the builder
/// measures to stack it. Footprint: the base is 10 x 10, bodies <see cref="BuildingStyle.Width"/>
/// square, the roof 0.6 wider, and nothing any spot places reaches past 6 from the centre.
/// </summary>
internal static class BuildingTemplates
{
    /// <summary>Half of the square every growing building keeps inside, obstacles included.</summary>
    public const float FootprintHalf = 6f;
    /// <summary>
    /// Wider than any body, so the first body steps back from the base: by 0.2 on each side at
    /// width 9.6, by 0.5 at width 9.
    /// </summary>
    public const float BaseWidth = 10f;
    /// <summary>
    /// Thickness of the roof slab, and so the height at which the roof's details and the player
    /// point sit. The slab's 0.6 overhang in width is a separate number in BuildRoof.
    /// </summary>
    private const float RoofSlab = 0.6f;

    /// <summary>
    /// Chooses the branch in DrawWindows; a kind without a branch there would get no windows.
    /// </summary>
    public enum FacadeKind { Punched, Ribbon, Curtain }

    /// <summary>
    /// The name goes into the resource paths, so it must be unique among the styles. Main decides
    /// whether the roof gets a player point.
    /// </summary>
    public sealed record BuildingStyle(string Name, bool Main, FacadeKind Facade, Color Wall, Color Trim, Color Window, Color WindowFrame, Color Roof)
    {
        /// <summary>
        /// Sets the facade plane (half of it), the number of window columns and the roof's size.
        /// Crossing 9.5 changes the column count, which moves the obstacle spots too.
        /// </summary>
        public float Width { get; init; } = 9.6f;
        public float BodyHeight { get; init; } = 3.5f;
        public float BaseHeight { get; init; } = 4.5f;
        /// <summary>Balcony kinds of body A and body B.</summary>
        public Kind BalconyA { get; init; } = Kind.Balcony;
        public Kind BalconyB { get; init; } = Kind.BalconyBlue;
        /// <summary>
        /// Used as is for balconies, except on the front of body B, where it is scaled by 0.8: 0.45
        /// becomes 0.36.
        /// </summary>
        public float BalconyChance { get; init; } = 0.45f;
        /// <summary>
        /// Zero means that no cleaner spot is made at all, not a spot that never fires.
        /// </summary>
        public float CleanerChance { get; init; } = 0.12f;
        /// <summary>Window cleaners only hang from buildings at least this many blocks tall.</summary>
        public int CleanerMinHeight { get; init; } = 6;
        public bool Pilasters { get; init; }
        /// <summary>
        /// Null gives the roof its stair house, tank and fans; a value replaces that drawing and
        /// also switches the collider chosen in BuildRoof.
        /// </summary>
        public Action<MeshSketch>? Crown { get; init; }

        /// <summary>
        /// Computed from the name on each read, for example "Buildings/Classic/Base"; renaming a
        /// style changes all four of its paths.
        /// </summary>
        public string BasePath => $"Buildings/{Name}/Base";
        public string BodyAPath => $"Buildings/{Name}/BodyA";
        public string BodyBPath => $"Buildings/{Name}/BodyB";
        public string RoofPath => $"Buildings/{Name}/Roof";
    }

    public static readonly BuildingStyle[] Styles =
    {
        new("Classic", Main: true, FacadeKind.Punched, new(0.91f, 0.84f, 0.68f), new(0.78f, 0.52f, 0.38f), Glass, Frame, new(0.50f, 0.50f, 0.52f))
        {
            BalconyA = Kind.Balcony, BalconyB = Kind.BalconyBlue,
        },
        new("Brick", Main: true, FacadeKind.Punched, new(0.66f, 0.33f, 0.25f), new(0.90f, 0.88f, 0.82f), new(0.20f, 0.28f, 0.36f), Frame, new(0.40f, 0.38f, 0.38f))
        {
            BodyHeight = 3.2f, BalconyA = Kind.BalconyRed, BalconyB = Kind.Balcony, Pilasters = true,
        },
        new("Glass", Main: true, FacadeKind.Curtain, new(0.70f, 0.75f, 0.80f), new(0.82f, 0.85f, 0.88f), new(0.34f, 0.58f, 0.80f), SteelLight, new(0.55f, 0.58f, 0.62f))
        {
            BodyHeight = 4f, BalconyA = Kind.BalconyBlue, BalconyB = Kind.BalconyBlue, BalconyChance = 0.25f,
            CleanerChance = 0.35f, CleanerMinHeight = 4, Crown = GlassCrown,
        },
        new("Deco", Main: true, FacadeKind.Punched, new(0.30f, 0.32f, 0.38f), Gold, new(0.62f, 0.76f, 0.86f), Gold, new(0.24f, 0.25f, 0.28f))
        {
            BodyHeight = 3.6f, BalconyA = Kind.BalconyRed, BalconyB = Kind.Balcony, Pilasters = true, CleanerChance = 0.2f, Crown = DecoCrown,
        },
        new("Office", Main: false, FacadeKind.Ribbon, new(0.76f, 0.77f, 0.78f), new(0.55f, 0.57f, 0.60f), new(0.30f, 0.44f, 0.58f), SteelLight, new(0.45f, 0.46f, 0.48f))
        {
            BodyHeight = 3.6f, BalconyA = Kind.BalconyBlue, BalconyB = Kind.BalconyBlue, BalconyChance = 0.4f, CleanerChance = 0.3f, CleanerMinHeight = 4,
        },
        new("Apartments", Main: false, FacadeKind.Punched, new(0.62f, 0.82f, 0.74f), TargetWhite, Glass, TargetWhite, new(0.52f, 0.42f, 0.40f))
        {
            Width = 9f, BodyHeight = 3f, BalconyA = Kind.BalconyRed, BalconyB = Kind.BalconyBlue, BalconyChance = 0.55f, CleanerChance = 0f,
        },
    };

    public static void Register(ResourceRegistry registry, CityKit kit)
    {
        // Each pass has its own loop variable, so the lambdas below keep the style they were
        // registered with. They build nothing until they are called.
        foreach (var style in Styles)
        {
            registry.RegisterTemplate(style.BasePath, p => BuildBase(kit, style, p));
            registry.RegisterTemplate(style.BodyAPath, p => BuildBody(kit, style, p, variantB: false));
            registry.RegisterTemplate(style.BodyBPath, p => BuildBody(kit, style, p, variantB: true));
            registry.RegisterTemplate(style.RoofPath, p => BuildRoof(kit, style, p));
        }
    }

    /// <summary>A box on one facade: <paramref name="center"/> in the facade's frame, z out of its plane.</summary>
    private static void OnFacade(MeshSketch s, int side, float half, Vector3 center, Vector3 size, Color color)
    {
        // The offset to the facade plane is added before the turn, so z always points outwards.
        // The box gets the same turn, which keeps its x size running along the wall on all sides.
        var q = CityKit.Side(side);
        s.Box(Vector3.Transform(center + new Vector3(0f, 0f, half), q), size, color, q);
    }

    /// <summary>A flat panel on one facade, <paramref name="lift"/> in front of its plane.</summary>
    private static void PanelOnFacade(MeshSketch s, int side, float half, float x, float y, float lift, float width, float height, Color color)
    {
        var q = CityKit.Side(side);
        s.Panel(Vector3.Transform(new Vector3(x, y, half + lift), q), width, height, color, q);
    }

    /// <summary>
    /// Position and heading turn together: side 1 is placed by the rotation for side 1 and faces 90
    /// degrees. The position lies exactly on the wall plane, with no lift.
    /// </summary>
    private static ObstacleSpawnPoint FacadeSpot(Transform block, int side, float half, float x, float y, Kind type, float chance, int minHeight = 0) =>
        CityKit.Spot(block, type, Vector3.Transform(new Vector3(x, y, half), CityKit.Side(side)), 90f * side, chance, minHeight);

    /// <summary>
    /// Centres of equal window columns, from left to right. Width 9.6 gives -3.6, -1.2, 1.2 and
    /// 3.6; width 9 gives -3, 0 and 3. BuildBody places its spots from the same values, so
    /// obstacles line up with the windows.
    /// </summary>
    private static float[] Columns(float width)
    {
        var count = width >= 9.5f ? 4 : 3;
        var step = width / count;
        return Enumerable.Range(0, count).Select(i => -width * 0.5f + step * (i + 0.5f)).ToArray();
    }

    private static GameObject BuildBody(CityKit kit, BuildingStyle st, Transform? parent, bool variantB)
    {
        var go = CityKit.Root($"{st.Name} Body {(variantB ? "B" : "A")}", parent);
        var w = st.Width;
        var h = st.BodyHeight;
        var half = w * 0.5f;
        // Far away a floor is its box in the colours its windows and trim give each side.
        kit.Show(go, go.name, s => s.Dressed(new(0f, h * 0.5f, 0f), new(w, h, w), st.Wall, d =>
        {
            // The trim and pilasters may stand out sideways but must stay between 0 and h:
            // anything higher would make the mesh taller than the block and leave a gap when
            // blocks are stacked.
            d.Box(new(0f, 0.12f, 0f), new(w + 0.12f, 0.24f, w + 0.12f), st.Trim);
            if (variantB) d.Box(new(0f, h - 0.1f, 0f), new(w + 0.06f, 0.12f, w + 0.06f), st.Trim);
            for (var side = 0; side < 4; side++) DrawWindows(d, st, side, half, h);
            if (st.Pilasters)
                foreach (var x in new[] { -half + 0.2f, half - 0.2f })
                foreach (var z in new[] { -half + 0.2f, half - 0.2f })
                    d.Box(new(x, h * 0.5f, z), new(0.7f, h, 0.7f), st.Trim);
        }));
        // Matches the wall box only; trim and pilasters stand out past the collider.
        CityKit.Box(go, new(0f, h * 0.5f, 0f), new(w, h, w));
        CityKit.SetLayer(go, GameLayers.Building);

        // Spots in hierarchy order; the one with a height condition goes last, because a spot whose
        // condition fails ends the dressing of the block.
        var cols = Columns(w);
        // The column just left of the middle: -1.2 at width 9.6. With three columns the index is
        // 0, which gives the leftmost one, -3. It needs at least two columns.
        var inner = cols[cols.Length / 2 - 1];
        var outer = cols[^1];
        // Just above the trim band, whose top is at 0.24, so balconies rest on it instead of
        // cutting into it.
        var floor = 0.26f;
        var t = go.transform;
        if (!variantB)
        {
            FacadeSpot(t, 0, half, inner, floor, st.BalconyA, st.BalconyChance);
            // Side 2 is turned half round, which mirrors x, so the negated column puts this
            // balcony straight behind the one on side 0. Sides 1 and 3 are paired in the same way.
            FacadeSpot(t, 2, half, -inner, floor, st.BalconyA, st.BalconyChance);
            FacadeSpot(t, 1, half, outer, 0.4f, Kind.Aircon, 0.4f);
            FacadeSpot(t, 3, half, -outer, 0.4f, Kind.Aircon, 0.4f);
            FacadeSpot(t, 0, half, outer, 0.4f, Kind.Aircon, 0.25f);
            if (st.CleanerChance > 0f) FacadeSpot(t, 1, half, inner, 0.3f, Kind.WindowCleaner, st.CleanerChance, st.CleanerMinHeight);
        }
        else
        {
            // Body B has its main balconies on sides 1 and 3 where body A has them on 0 and 2, so
            // the two blocks differ when stacked.
            FacadeSpot(t, 1, half, inner, floor, st.BalconyB, st.BalconyChance);
            FacadeSpot(t, 3, half, -inner, floor, st.BalconyB, st.BalconyChance);
            FacadeSpot(t, 0, half, -inner, floor, st.BalconyB, st.BalconyChance * 0.8f);
            FacadeSpot(t, 2, half, outer, 0.4f, Kind.Aircon, 0.4f);
            FacadeSpot(t, 0, half, outer, 0.4f, Kind.Aircon, 0.3f);
            if (st.CleanerChance > 0f) FacadeSpot(t, 3, half, outer - 1.5f, 0.3f, Kind.WindowCleaner, st.CleanerChance, st.CleanerMinHeight);
        }
        return go;
    }

    private static void DrawWindows(MeshSketch s, BuildingStyle st, int side, float half, float h)
    {
        switch (st.Facade)
        {
            case FacadeKind.Punched:
                // Capped so that windows fit low floors: a height of 3 gives 1.5, while 3.5
                // reaches the 1.7 limit.
                var wh = MathF.Min(1.7f, h * 0.5f);
                var y = h * 0.55f;
                foreach (var x in Columns(st.Width))
                {
                    // The frame is 0.2 larger than the pane and lies 0.02 behind it, which leaves
                    // a border of 0.1 showing. At equal lifts the two panels would fight for the
                    // same depth.
                    PanelOnFacade(s, side, half, x, y, 0.02f, 1.5f, wh + 0.2f, st.WindowFrame);
                    PanelOnFacade(s, side, half, x, y, 0.04f, 1.3f, wh, st.Window);
                }
                break;
            case FacadeKind.Ribbon:
                PanelOnFacade(s, side, half, 0f, h * 0.55f, 0.03f, st.Width - 0.5f, h * 0.48f, st.Window);
                // Bars every 1.2, from -3.6 to 3.6 at width 9.6, seven in all. The bound stops
                // half a step short of the edge, so rounding in the running sum can't add a bar at
                // the corner.
                for (var x = -st.Width * 0.5f + 1.2f; x < st.Width * 0.5f - 0.6f; x += 1.2f)
                    PanelOnFacade(s, side, half, x, h * 0.55f, 0.06f, 0.1f, h * 0.48f, st.WindowFrame);
                break;
            case FacadeKind.Curtain:
                // Raised and shortened to clear the floor's trim: at height 4 the glass runs from
                // 0.345 to 3.895, above the band that ends at 0.24.
                PanelOnFacade(s, side, half, 0f, h * 0.5f + 0.12f, 0.03f, st.Width - 0.16f, h - 0.45f, st.Window);
                for (var x = -st.Width * 0.5f + 1.2f; x < st.Width * 0.5f - 0.6f; x += 1.2f)
                    PanelOnFacade(s, side, half, x, h * 0.5f + 0.12f, 0.06f, 0.12f, h - 0.45f, st.WindowFrame);
                break;
        }
    }

    private static GameObject BuildBase(CityKit kit, BuildingStyle st, Transform? parent)
    {
        var go = CityKit.Root($"{st.Name} Base", parent);
        var w = BaseWidth;
        var h = st.BaseHeight;
        var half = w * 0.5f;
        kit.Show(go, go.name, s =>
        {
            s.Box(new(0f, h * 0.5f, 0f), new(w, h, w), st.Wall);
            s.Box(new(0f, 0.2f, 0f), new(w + 0.1f, 0.4f, w + 0.1f), ConcreteDark);
            // Its top is exactly h, so it closes the base without adding to the height the next
            // block is stacked on.
            s.Box(new(0f, h - 0.18f, 0f), new(w + 0.3f, 0.36f, w + 0.3f), st.Trim);
            for (var side = 0; side < 4; side++)
            {
                if (side == 0)
                {
                    // Frame, door and glass overlap in depth, but their front faces step outwards
                    // at 0.08, 0.10 and 0.12, so each shows in front of the one before.
                    OnFacade(s, side, half, new(0f, 1.35f, 0.04f), new(2.0f, 2.7f, 0.08f), st.WindowFrame);
                    OnFacade(s, side, half, new(0f, 1.3f, 0.07f), new(1.7f, 2.5f, 0.06f), Wood);
                    OnFacade(s, side, half, new(0f, 1.5f, 0.1f), new(1.2f, 1.4f, 0.04f), st.Window);
                }
                // The front leaves out the middle window, where the door stands.
                foreach (var x in side == 0 ? new[] { -3.2f, 3.2f } : new[] { -3.2f, 0f, 3.2f })
                {
                    PanelOnFacade(s, side, half, x, 1.65f, 0.02f, 2.6f, 2.3f, st.WindowFrame);
                    PanelOnFacade(s, side, half, x, 1.65f, 0.04f, 2.3f, 2.0f, st.Window);
                }
            }
        });
        CityKit.Box(go, new(0f, h * 0.5f, 0f), new(w, h, w));
        CityKit.SetLayer(go, GameLayers.Building);
        var t = go.transform;
        // Over the door. The visors on the sides hang above a window, whose frame ends at 2.8; the
        // air conditioners at the back sit between the window columns.
        FacadeSpot(t, 0, half, 0f, 3.3f, Kind.Visor, 0.85f);
        FacadeSpot(t, 1, half, -3.2f, 3.3f, Kind.Visor, 0.45f);
        FacadeSpot(t, 3, half, 3.2f, 3.3f, Kind.Visor, 0.45f);
        FacadeSpot(t, 2, half, -1.6f, 3.1f, Kind.Aircon, 0.4f);
        FacadeSpot(t, 2, half, 1.6f, 3.1f, Kind.Aircon, 0.4f);
        return go;
    }

    private static GameObject BuildRoof(CityKit kit, BuildingStyle st, Transform? parent)
    {
        var go = CityKit.Root($"{st.Name} Roof", parent);
        var w = st.Width;
        var slab = w + 0.6f;
        // The root is the slab the player stands on: its height is what the builder measures.
        kit.Show(go, go.name, s => s.Box(new(0f, RoofSlab * 0.5f, 0f), new(slab, RoofSlab, slab), st.Trim));
        CityKit.Box(go, new(0f, RoofSlab * 0.5f, 0f), new(slab, RoofSlab, slab));

        // A child of its own, so that what stands on the roof stays out of the root mesh the
        // builder measures. Heights inside it count from the top of the slab.
        var top = CityKit.Child("Roof Top", go.transform, new(0f, RoofSlab, 0f));
        kit.Show(top, $"{st.Name} Roof Top", s =>
        {
            var half = w * 0.5f;
            s.Box(new(0f, 0.01f, 0f), new(w, 0.02f, w), st.Roof);
            // The parapet is pulled in by half its 0.26 depth, so its outer face is flush with the
            // body's wall and the slab sticks out 0.3 beyond it.
            for (var side = 0; side < 4; side++) OnFacade(s, side, half - 0.13f, new(0f, 0.22f, 0f), new(w, 0.44f, 0.26f), st.Trim);
            s.Box(new(2.5f, 0.4f, 0.2f), new(1.3f, 0.8f, 0.9f), SteelLight);
            s.Cylinder(new(2.5f, 0.82f, 0.2f), 0.35f, 0.05f, ConcreteDark);
            // The return leaves only the drawing callback; the collider and the player point below
            // are still added. What is drawn above this check appears on all roofs.
            if (st.Crown is { } crown)
            {
                crown(s);
                return;
            }
            // Stair house, water tank and fans at the back, so the front stays clear for the player.
            s.Box(new(-2.4f, 1.2f, -2.4f), new(2.4f, 2.4f, 2.4f), st.Wall);
            s.Box(new(-2.4f, 2.45f, -2.4f), new(2.6f, 0.1f, 2.6f), st.Trim);
            s.Box(new(-2.4f, 0.95f, -1.18f), new(0.9f, 1.8f, 0.05f), Wood);
            foreach (var x in new[] { 1.6f, 3.2f })
            foreach (var z in new[] { -3.6f, -2.2f })
                s.Box(new(x, 0.6f, z), new(0.12f, 1.2f, 0.12f), Steel);
            // Spans 1.2 to 2.8, resting on the legs' tops, and the cone starts at 2.8. Changing
            // one height means moving the others.
            s.Cylinder(new(2.4f, 2.0f, -2.9f), 1.05f, 1.6f, Wood);
            s.Cone(new(2.4f, 3.05f, -2.9f), 1.1f, 0.5f, Tar);
        });
        if (st.Crown is null) CityKit.Box(top, new(-2.4f, 1.2f, -2.4f), new(2.4f, 2.4f, 2.4f));
        else CityKit.Box(top, new(DecoCrownX, 1.0f, -2.9f), new(4.2f, 2.0f, 3.2f));
        CityKit.SetLayer(go, GameLayers.Building);

        // Roofs of the other styles have no child by this name, so a lookup for the player point
        // finds none there.
        if (st.Main)
        {
            // Near the front edge: the item is held 5 in front of the player, 3 below, just clear of the facade.
            CityKit.Child(BlocksBuilderService.PlayerPointName, go.transform, new(0f, RoofSlab, 3.2f));
        }
        return go;
    }

    // The crowns stand in the back left corner: the menu's camera looks over the back of the roof at the
    // player, so anything tall on the middle line would rise through the avatar on screen.
    private static void GlassCrown(MeshSketch s)
    {
        s.Box(new(-1.6f, 0.3f, -3.4f), new(5f, 0.6f, 1.2f), SteelLight);
        // The mast runs from 0.25, inside the plinth, to 7.75, inside the red ball, so no gap
        // shows at either end.
        s.Box(new(-3.4f, 4f, -3.4f), new(0.18f, 7.5f, 0.18f), SteelLight);
        s.Ellipsoid(new(-3.4f, 7.9f, -3.4f), new(0.25f, 0.25f, 0.25f), TargetRed);
    }

    /// <summary>
    /// Shared by the drawing and the collider in BuildRoof, so that they move together.
    /// </summary>
    public const float DecoCrownX = -2.7f;

    private static void DecoCrown(MeshSketch s)
    {
        // The tiers are stacked by hand: 0 to 2, 2 to 3.2, 3.2 to 4.4, then the spire up to 12.4.
        // The lowest has the same centre and size as the collider in BuildRoof, so change both
        // together.
        s.Box(new(DecoCrownX, 1.0f, -2.9f), new(4.2f, 2.0f, 3.2f), new Color(0.30f, 0.32f, 0.38f));
        s.Box(new(DecoCrownX, 2.6f, -2.9f), new(3.0f, 1.2f, 2.4f), Gold);
        s.Box(new(DecoCrownX, 3.8f, -2.9f), new(1.8f, 1.2f, 1.6f), new Color(0.30f, 0.32f, 0.38f));
        s.Cone(new(DecoCrownX, 8.4f, -2.9f), 0.8f, 8f, Gold);
    }
}
