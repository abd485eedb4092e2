/*
 * Builds each throwable item in code, with no prefab or model file behind it. A recipe makes a
 * collider, hands it to `Root`, which turns that object into the held item and applies its tuning,
 * then hangs shapes and welded parts under it and returns the root object. The order matters:
 * `Root` needs the finished collider, and `Part` needs the body that `Root` stored in `moveRb`,
 * since the weld connects to it. A shape placed under a part's transform leaves with that part
 * when its weld gives, while one placed under the root stays with the item. Meshes and materials
 * come from the `ItemKit` passed in, so copies built with the same kit share them.
 */
using static ItemKit;

/// <summary>
/// The ten throwable items. Each root is the item's own body (the collider that meets the world, the
/// tag, the movement component); parts with bodies of their own are welded on and burst off on landing.
/// Fronts face -z, towards the player who holds the item.
/// </summary>
internal static class ItemTemplates
{
    /// <summary>
    /// Colours used by several recipes. `Paint` looks materials up by colour value, so pieces of
    /// equal colour in one kit share one material, whether the colour comes from here or is built
    /// in place.
    /// </summary>
    private static readonly Color Black = new(0.08f, 0.08f, 0.09f);
    private static readonly Color White = new(0.96f, 0.96f, 0.95f);
    private static readonly Color Steel = new(0.62f, 0.64f, 0.67f);

    /// <summary>
    /// The kit is an argument so that the caller decides which copies share meshes and materials. A
    /// null parent leaves the item without one, because `Root` then skips `SetParent`.
    /// </summary>
    public delegate GameObject Recipe(ItemKit kit, Transform? parent);

    /// <summary>Name, recipe, in item order (the order of the item list).</summary>
    public static readonly (string name, Recipe build)[] All =
    {
        ("Donut", Donut),
        ("Electric Transformer", Transformer),
        ("Watermelon", Watermelon),
        ("Rubber Duck", Duck),
        ("TV", Tv),
        ("Garden Gnome", Gnome),
        ("Washing Machine", WashingMachine),
        ("Fridge", Fridge),
        ("Piano", Piano),
        ("Safe", Safe),
    };

    /// <summary>
    /// A single body with no welded parts: the landing shows through the splash and the blot, which
    /// are created here and handed to the donut's own component.
    /// </summary>
    private static GameObject Donut(ItemKit k, Transform? parent)
    {
        var col = NewCollider<BoxCollider>();
        // The box follows the torus below: ring radius 0.85 plus tube radius 0.4 gives a half
        // width of 1.25, hence 2.5 across. The tube is 0.8 thick, and the box adds a little to
        // that. A change to the mesh has to be carried over here by hand.
        col.size = new Vector3(2.5f, 0.85f, 2.5f);
        // `with` copies `Medium` and replaces only the named values, so the donut keeps, for
        // example, its jump force of 1 and air resistance of 2.5. `Root` turns speed and mass into
        // the force modifier: 13 * 1 / 80 = 0.1625.
        var po = Root("Donut", parent, col, ItemTuning.Medium with
        {
            mass = 1f, drag = 0.06f, throwSpeed = 13f, gravityScale = 1.7f, angularVelocityScale = 6f, movementSpeed = 15f,
        });
        var t = po.transform;
        var dough = new Color(0.86f, 0.6f, 0.33f);
        var icing = new Color(0.98f, 0.5f, 0.72f);
        // The tinting sits inside the factory, so it runs only when the kit has no mesh under
        // "donut" yet. `Tinted` writes into the mesh it is given, so it must get a fresh torus and
        // not a mesh that other pieces share.
        var mesh = k.Shared("donut", () => Tinted(Mesh.Torus(0.85f, 0.4f, 36, 18), (p, n) =>
        {
            // Icing over the top with a wavy edge where it drips down the sides.
            var u = MathF.Atan2(p.Z, p.X);
            // The sine moves the icing's edge up and down seven times around the ring. Where it is
            // 1, icing reaches down to a normal Y of -0.23; where it is -1, it stops at 0.13.
            // Above 0.13 there is icing all the way round, which the sprinkles rely on.
            return n.Y + 0.18f * MathF.Sin(u * 7f) > -0.05f ? icing : dough;
        }));
        k.SkinnedShape(t, "Dough", mesh, Color.white, Vector3.Zero, Vector3.One);

        // All sprinkles in one mesh: the donut turns on the roof, and every piece of it is drawn on its own.
        k.SkinnedShape(t, "Sprinkles", k.Shared("sprinkles", () =>
        {
            var rnd = new RandomGenerator(7); // its own seed: every donut wears the same sprinkles
            Color[] sprinkles = { new(1f, 1f, 1f), new(0.3f, 0.75f, 1f), new(1f, 0.9f, 0.2f), new(0.45f, 0.9f, 0.4f), new(0.7f, 0.35f, 0.95f) };
            var sketch = new MeshSketch();
            for (var i = 0; i < 22; i++)
            {
                // The 22 steps are about 0.286 radians apart and the jitter adds at most 0.2, so
                // neighbours keep their order around the ring and never land on the same angle.
                var u = (float)(i / 22.0 * Math.Tau) + rnd.Range(0f, 0.2f);
                // An angle around the tube: 0 points outwards, a quarter turn points up, a half
                // turn points to the hole. From 0.35 to 2.75 the normal's Y stays above 0.34, well
                // over the icing's highest edge at 0.13, so no sprinkle sits on bare dough.
                var v = rnd.Range(0.35f, 2.75f); // across the top of the tube
                var dir = new Vector3(MathF.Cos(u), 0f, MathF.Sin(u));
                var normal = dir * MathF.Cos(v) + Vector3.UnitY * MathF.Sin(v);
                // Ring radius and tube radius repeat the numbers of the torus, which puts the
                // centre of each sprinkle on the surface and sinks about half of it into the
                // icing. Change both places together or the sprinkles float or vanish.
                var at = dir * 0.85f + normal * 0.4f;
                sketch.Box(at, new Vector3(0.07f, 0.07f, 0.24f), sprinkles[i % sprinkles.Length], Rotations.Euler(0f, rnd.Range(0f, 360f), 0f));
            }
            return sketch.Build("Sprinkles");
        }), Color.white, Vector3.Zero, Vector3.One);
        Trail(po, icing, 0.9f);

        // At the landing the donut goes splat: icing flies and a pink blot spreads where it burst.
        var donut = po.gameObject.AddComponent<DonutPhysicalObjectExtension>();
        donut.particleSystem = ItemEffects.Splash(t, icing);
        // Starts at zero scale, so nothing of it shows while the item is held. The disc is one
        // unit across, so its later X and Z scale reads directly as its width in the item's space.
        var blot = k.Shape(t, "Blot", k.Shared("blot", () => Mesh.Cylinder(0.5f, 0.02f, 28)), icing, Vector3.Zero, Vector3.Zero);
        blot.AddComponent<LayOnGround>();
        donut.blot = blot;
        po.gameObject.AddComponent<RotateUntilDropPhysicalObjectExtension>();
        return po.gameObject;
    }

    /// <summary>
    /// The tank and its fins belong to the root. The three insulators are welded parts, each with
    /// its own spark effect, and the effects are gathered in a list so the electric component can
    /// be given them all at once.
    /// </summary>
    private static GameObject Transformer(ItemKit k, Transform? parent)
    {
        var col = NewCollider<BoxCollider>();
        col.size = new Vector3(1.5f, 1.3f, 1.1f);
        var po = Root("Electric Transformer", parent, col, ItemTuning.Medium with
        {
            mass = 4f, throwSpeed = 11f, gravityScale = 2f, angularVelocityScale = 3f,
        });
        var t = po.transform;
        var body = new Color(0.42f, 0.52f, 0.47f);
        k.Shape(t, "Tank", k.Box, body, Vector3.Zero, new Vector3(1.5f, 1.3f, 1.1f));
        k.Shape(t, "Plinth", k.Box, new Color(0.3f, 0.34f, 0.33f), new Vector3(0, -0.6f, 0), new Vector3(1.6f, 0.12f, 1.2f));
        for (var i = 0; i < 5; i++)
        {
            // Five fins a side, at z from -0.4 to 0.4. Each is centred at x 0.82 and 0.16 thick,
            // so its inner face lies at 0.74, just inside the tank's side at 0.75, and no gap
            // shows between them.
            var z = -0.4f + i * 0.2f;
            k.Shape(t, "Fin", k.Box, body * new Color(0.85f, 0.85f, 0.85f), new Vector3(-0.82f, -0.05f, z), new Vector3(0.16f, 1f, 0.06f));
            k.Shape(t, "Fin", k.Box, body * new Color(0.85f, 0.85f, 0.85f), new Vector3(0.82f, -0.05f, z), new Vector3(0.16f, 1f, 0.06f));
        }
        // A warning plate with a bolt on the front.
        k.Shape(t, "Warning", k.Box, new Color(1f, 0.82f, 0.1f), new Vector3(0, 0.1f, -0.56f), new Vector3(0.42f, 0.42f, 0.03f), new Vector3(0, 0, 45));
        // The front pieces are stacked towards the player: the tank ends at z -0.55, the plate at
        // -0.575 and the bolt at -0.59. Each must reach further out than the one behind it to be
        // seen.
        k.Shape(t, "Bolt", k.Box, Black, new Vector3(0, 0.1f, -0.58f), new Vector3(0.05f, 0.24f, 0.02f), new Vector3(0, 0, 20));

        var porcelain = new Color(0.55f, 0.3f, 0.2f);
        var sparks = new List<GameObject>();
        for (var i = 0; i < 3; i++)
        {
            // Stands on the tank: the centre at 1.0 less half of 0.7 is 0.65, the tank's top. With
            // no break force given, `Part` sets the weld to 0.4 * 2000 = 800. Core, discs, cap and
            // sparks go under `pt`, so they travel with the insulator once it comes loose.
            var part = Part<BoxCollider>(po, "Insulator", new Vector3(-0.45f + i * 0.45f, 1.0f, 0f), 0.4f, c => c.size = new Vector3(0.36f, 0.7f, 0.36f));
            var pt = part.transform;
            k.Shape(pt, "Core", k.Tube, Steel, Vector3.Zero, new Vector3(0.12f, 0.7f, 0.12f));
            for (var d = 0; d < 4; d++)
                k.Shape(pt, "Disc", k.Tube, porcelain, new Vector3(0, -0.25f + d * 0.15f, 0), new Vector3(0.34f, 0.07f, 0.34f));
            k.Shape(pt, "Cap", k.Ball, Steel, new Vector3(0, 0.36f, 0), new Vector3(0.16f));
            sparks.Add(ItemEffects.Sparks(pt, new Vector3(0, 0.4f, 0)));
        }
        var electric = po.gameObject.AddComponent<ElectricTransformerPhysicalObjectExtension>();
        electric.electricVFX = sparks.ToArray();
        electric.electricExplosion = ItemEffects.ElectricExplosion(t);
        Joints(po, startBreakForce: 800f, additiveBreakForceOnHigh: 400f, maxBreakForce: 600f);
        return po.gameObject;
    }

    private static GameObject Watermelon(ItemKit k, Transform? parent)
    {
        var col = NewCollider<CapsuleCollider>();
        // Direction 0 lays the capsule along X, the melon's long axis. Height 2.2 includes the
        // round ends and matches the rind's X scale, and the radius of 0.82 is about half of the
        // rind's 1.65.
        col.direction = 0;
        col.radius = 0.82f;
        col.height = 2.2f;
        var po = Root("Watermelon", parent, col, ItemTuning.Medium with
        {
            mass = 3f, throwSpeed = 12f, gravityScale = 1.8f, angularVelocityScale = 4f,
        });
        var t = po.transform;
        var light = new Color(0.45f, 0.72f, 0.3f);
        var dark = new Color(0.12f, 0.38f, 0.14f);
        var mesh = k.Shared("watermelon", () => Tinted(Mesh.Sphere(0.5f, 32, 18), (p, n) =>
        {
            // The angle runs around the long axis, so nine stripes go from end to end. The inner
            // sine sways them by up to 0.8 / 9, about 0.09 radians. The position is that of the
            // unscaled unit sphere, with X from -0.5 to 0.5, so the pattern does not depend on the
            // rind's size.
            var a = MathF.Atan2(p.Z, p.Y);
            var stripe = MathF.Sin(a * 9f + MathF.Sin(p.X * 12f) * 0.8f);
            // A threshold just above zero makes the dark stripes slightly narrower than the light
            // ones, about 47 percent of the way round.
            return stripe > 0.1f ? dark : light;
        }));
        var rind = k.SkinnedShape(t, "Rind", mesh, Color.white, Vector3.Zero, new Vector3(2.2f, 1.65f, 1.65f));
        k.Shape(t, "Stem", k.Tube, new Color(0.45f, 0.35f, 0.15f), new Vector3(-1.1f, 0.05f, 0), new Vector3(0.08f, 0.2f, 0.08f), new Vector3(0, 0, 80));
        Trail(po, new Color(0.95f, 0.3f, 0.35f), 0.7f);

        // Smashed, the melon lies open: a flat slab of red flesh with a green rim.
        var flesh = new Color(0.95f, 0.25f, 0.3f);
        // Built up front and kept hidden, so the swap needs only the renderers. The flesh is 0.15
        // narrower on each side, which leaves the rim, and its top at -0.34 stands above the
        // rind's at -0.425, or the green slab would cover it.
        var smashed = new[]
        {
            k.Shape(t, "Smashed Rind", k.Tube, light, new Vector3(0, -0.55f, 0), new Vector3(2.6f, 0.25f, 2.2f)).GetComponent<MeshRenderer>()!,
            k.Shape(t, "Smashed Flesh", k.Tube, flesh, new Vector3(0, -0.4f, 0), new Vector3(2.3f, 0.12f, 1.9f)).GetComponent<MeshRenderer>()!,
        };
        // Turns off the renderer and leaves the object active; `replaceTo` takes renderers, not
        // objects.
        foreach (var r in smashed) r.enabled = false;
        var replace = po.gameObject.AddComponent<ReplaceObjectsOnDestroyPhysicalObjectExtension>();
        replace.replaceFrom = rind;
        replace.replaceTo = smashed;
        return po.gameObject;
    }

    /// <summary>
    /// The body is one sphere on the root, and the head is the only welded part. At 0.8 mass it is
    /// the lightest item, so even the highest throw speed of the ten gives a small force modifier:
    /// 14 * 0.8 / 80 = 0.14.
    /// </summary>
    private static GameObject Duck(ItemKit k, Transform? parent)
    {
        var col = NewCollider<SphereCollider>();
        col.radius = 0.75f;
        var po = Root("Rubber Duck", parent, col, ItemTuning.Medium with
        {
            mass = 0.8f, drag = 0.1f, throwSpeed = 14f, gravityScale = 1.7f, angularVelocityScale = 5f, movementSpeed = 16f,
        });
        var t = po.transform;
        var yellow = new Color(1f, 0.85f, 0.12f);
        var orange = new Color(1f, 0.5f, 0.1f);
        k.Shape(t, "Body", k.Ball, yellow, new Vector3(0, -0.1f, 0), new Vector3(1.5f, 1.05f, 1.75f));
        k.Shape(t, "Tail", k.Cone, yellow, new Vector3(0, 0.2f, 0.8f), new Vector3(0.5f, 0.6f, 0.4f), new Vector3(-60f, 0, 0));
        k.Shape(t, "Wing", k.Ball, yellow * new Color(0.95f, 0.9f, 0.8f), new Vector3(-0.66f, 0f, 0.1f), new Vector3(0.3f, 0.55f, 0.9f));
        k.Shape(t, "Wing", k.Ball, yellow * new Color(0.95f, 0.9f, 0.8f), new Vector3(0.66f, 0f, 0.1f), new Vector3(0.3f, 0.55f, 0.9f));

        // Only the transform is kept, as the parent of beak and eyes, so the whole face leaves
        // with the head. The weld holds up to 0.25 * 2000 = 500.
        var head = Part<SphereCollider>(po, "Head", new Vector3(0, 0.72f, -0.45f), 0.25f, c => c.radius = 0.42f).transform;
        k.Shape(head, "Head", k.Ball, yellow, Vector3.Zero, new Vector3(0.9f));
        k.Shape(head, "Beak", k.Ball, orange, new Vector3(0, -0.08f, -0.45f), new Vector3(0.45f, 0.16f, 0.42f));
        foreach (var side in new[] { -1f, 1f })
        {
            k.Shape(head, "Eye", k.Ball, Black, new Vector3(side * 0.2f, 0.12f, -0.35f), new Vector3(0.13f));
            // The 0.03 is added after the mirroring, so both highlights sit to the same side of
            // their eyes, as one light would put them, instead of mirroring each other.
            k.Shape(head, "Shine", k.Ball, White, new Vector3(side * 0.2f + 0.03f, 0.16f, -0.41f), new Vector3(0.04f));
        }
        Trail(po, yellow, 0.6f);
        po.gameObject.AddComponent<RotateUntilDropPhysicalObjectExtension>();
        return po.gameObject;
    }

    private static GameObject Tv(ItemKit k, Transform? parent)
    {
        var col = NewCollider<BoxCollider>();
        col.size = new Vector3(1.6f, 1.25f, 1.3f);
        var po = Root("TV", parent, col, ItemTuning.Medium with
        {
            mass = 3f, throwSpeed = 11f, gravityScale = 1.9f, angularVelocityScale = 3.5f,
        });
        var t = po.transform;
        var cabinet = new Color(0.42f, 0.3f, 0.22f);
        k.Shape(t, "Cabinet", k.Box, cabinet, Vector3.Zero, new Vector3(1.6f, 1.25f, 1.3f));
        k.Shape(t, "Bezel", k.Box, new Color(0.2f, 0.2f, 0.22f), new Vector3(-0.18f, 0.02f, -0.62f), new Vector3(1.15f, 0.98f, 0.1f));
        // The cylinder stands along Y, so the quarter turn about X points its round face to the
        // front. After it, the middle scale value is the knob's depth. The dials on the washing
        // machine and the safe use the same turn.
        for (var i = 0; i < 2; i++)
            k.Shape(t, "Knob", k.Tube, Steel, new Vector3(0.6f, 0.25f - i * 0.3f, -0.66f), new Vector3(0.16f, 0.06f, 0.16f), new Vector3(90, 0, 0));
        k.Shape(t, "Speaker", k.Box, new Color(0.25f, 0.18f, 0.13f), new Vector3(0.6f, -0.35f, -0.655f), new Vector3(0.22f, 0.3f, 0.02f));
        foreach (var side in new[] { -1f, 1f })
            k.Shape(t, "Foot", k.Box, Black, new Vector3(side * 0.6f, -0.67f, 0), new Vector3(0.2f, 0.1f, 1f));

        // The glass, its cracked version and the glare all hang under this part, so the screen
        // looks the same whether it is still welded or already loose. The glass is 0.06 deep, and
        // its back at z -0.67 meets the front of the bezel.
        var screen = Part<BoxCollider>(po, "Screen", new Vector3(-0.18f, 0.02f, -0.7f), 0.4f, c => c.size = new Vector3(0.95f, 0.78f, 0.1f)).transform;
        var glass = k.SkinnedShape(screen, "Glass", k.Box, new Color(0.16f, 0.26f, 0.34f), Vector3.Zero, new Vector3(0.95f, 0.78f, 0.06f));
        // The dark pane has the size and place of the intact glass, so only one of the two may be
        // drawn at a time. The crack lines are centred at z -0.035 to stand out from the pane's
        // front at -0.03.
        var cracked = new[]
        {
            k.Shape(screen, "Cracked Glass", k.Box, new Color(0.05f, 0.06f, 0.08f), Vector3.Zero, new Vector3(0.95f, 0.78f, 0.06f)).GetComponent<MeshRenderer>()!,
            k.Shape(screen, "Crack", k.Box, new Color(0.8f, 0.85f, 0.9f), new Vector3(0.05f, 0.05f, -0.035f), new Vector3(0.9f, 0.03f, 0.01f), new Vector3(0, 0, 35)).GetComponent<MeshRenderer>()!,
            k.Shape(screen, "Crack", k.Box, new Color(0.8f, 0.85f, 0.9f), new Vector3(-0.1f, -0.05f, -0.035f), new Vector3(0.6f, 0.03f, 0.01f), new Vector3(0, 0, -50)).GetComponent<MeshRenderer>()!,
        };
        foreach (var r in cracked) r.enabled = false;
        // Sits on the root although the renderers belong to the screen part; it reaches them
        // through these references and not through the hierarchy.
        var replace = po.gameObject.AddComponent<ReplaceObjectsOnDestroyPhysicalObjectExtension>();
        replace.replaceFrom = glass;
        replace.replaceTo = cracked;
        k.Shape(screen, "Glare", k.Box, new Color(0.55f, 0.7f, 0.8f), new Vector3(-0.22f, 0.2f, -0.035f), new Vector3(0.28f, 0.08f, 0.01f), new Vector3(0, 0, 25));

        var antenna = Part<BoxCollider>(po, "Antenna", new Vector3(0, 0.72f, 0.1f), 0.2f, c => c.size = new Vector3(0.45f, 0.2f, 0.35f)).transform;
        k.Shape(antenna, "Base", k.Ball, Black, Vector3.Zero, new Vector3(0.45f, 0.22f, 0.35f));
        foreach (var side in new[] { -1f, 1f })
        {
            // The end of a rod 0.9 long that leans 0.5 radians outwards from the base: about 0.43
            // sideways and 0.79 up. The rod's mesh is centred, so it is placed at half of this
            // vector, and its turn of 28.6 degrees is the same 0.5 radians. The sign is negated
            // because a positive turn about Z leans towards -X. Length and angle must change in
            // all these places together.
            var tip = new Vector3(side * MathF.Sin(0.5f) * 0.9f, MathF.Cos(0.5f) * 0.9f, 0);
            k.Shape(antenna, "Rod", k.Tube, Steel, tip * 0.5f, new Vector3(0.035f, 0.9f, 0.035f), new Vector3(0, 0, -side * 28.6f));
            k.Shape(antenna, "Tip", k.Ball, Steel, tip, new Vector3(0.08f));
        }
        return po.gameObject;
    }

    /// <summary>
    /// The capsule keeps its default upright axis and covers the figure up to the face. The hat
    /// rises above it with a collider of its own, from about 0.58 to 1.33.
    /// </summary>
    private static GameObject Gnome(ItemKit k, Transform? parent)
    {
        var col = NewCollider<CapsuleCollider>();
        col.radius = 0.45f;
        col.height = 1.5f;
        var po = Root("Garden Gnome", parent, col, ItemTuning.Medium with
        {
            mass = 1.5f, throwSpeed = 12f, gravityScale = 1.8f, angularVelocityScale = 5f,
        });
        var t = po.transform;
        var skin = new Color(0.98f, 0.78f, 0.66f);
        k.Shape(t, "Boots", k.Ball, new Color(0.25f, 0.15f, 0.1f), new Vector3(0, -0.64f, -0.05f), new Vector3(0.8f, 0.3f, 0.85f));
        k.Shape(t, "Coat", k.Cone, new Color(0.2f, 0.4f, 0.85f), new Vector3(0, -0.2f, 0), new Vector3(0.95f, 1.2f, 0.95f));
        k.Shape(t, "Belt", k.Tube, new Color(0.35f, 0.22f, 0.12f), new Vector3(0, -0.3f, 0), new Vector3(0.72f, 0.1f, 0.72f));
        k.Shape(t, "Buckle", k.Box, new Color(1f, 0.85f, 0.3f), new Vector3(0, -0.3f, -0.36f), new Vector3(0.14f, 0.12f, 0.04f));
        k.Shape(t, "Face", k.Ball, skin, new Vector3(0, 0.32f, 0), new Vector3(0.55f));
        k.Shape(t, "Nose", k.Ball, new Color(1f, 0.6f, 0.55f), new Vector3(0, 0.32f, -0.28f), new Vector3(0.17f));
        // Turned upside down, so the cone's point becomes the tip of the beard.
        k.Shape(t, "Beard", k.Cone, White, new Vector3(0, 0.05f, -0.14f), new Vector3(0.6f, 0.62f, 0.4f), new Vector3(180f, 0, 0));
        foreach (var side in new[] { -1f, 1f })
            k.Shape(t, "Eye", k.Ball, Black, new Vector3(side * 0.11f, 0.43f, -0.24f), new Vector3(0.07f));

        var hat = Part<BoxCollider>(po, "Hat", new Vector3(0, 0.95f, 0.03f), 0.2f, c => c.size = new Vector3(0.5f, 0.75f, 0.5f)).transform;
        k.Shape(hat, "Hat", k.Cone, new Color(0.9f, 0.12f, 0.12f), Vector3.Zero, new Vector3(0.62f, 0.85f, 0.62f), new Vector3(-10f, 0, 0));
        po.gameObject.AddComponent<RotateUntilDropPhysicalObjectExtension>();
        return po.gameObject;
    }

    private static GameObject WashingMachine(ItemKit k, Transform? parent)
    {
        var col = NewCollider<BoxCollider>();
        col.size = new Vector3(1.4f, 1.5f, 1.4f);
        var po = Root("Washing Machine", parent, col, ItemTuning.Medium with
        {
            mass = 6f, throwSpeed = 10f, gravityScale = 2.1f, angularVelocityScale = 2.5f,
        });
        var t = po.transform;
        k.Shape(t, "Cabinet", k.Box, White, Vector3.Zero, new Vector3(1.4f, 1.5f, 1.4f));
        k.Shape(t, "Panel", k.Box, new Color(0.8f, 0.82f, 0.85f), new Vector3(0, 0.6f, -0.705f), new Vector3(1.3f, 0.22f, 0.02f));
        // Kept in a variable, like the suds below, because both are handed to the component that
        // switches objects off when the machine breaks.
        var display = k.Shape(t, "Display", k.Box, new Color(0.15f, 0.35f, 0.45f), new Vector3(0.15f, 0.6f, -0.72f), new Vector3(0.3f, 0.1f, 0.02f));
        k.Shape(t, "Dial", k.Tube, Steel, new Vector3(0.45f, 0.6f, -0.72f), new Vector3(0.14f, 0.05f, 0.14f), new Vector3(90, 0, 0));
        k.Shape(t, "Drawer", k.Box, new Color(0.88f, 0.89f, 0.9f), new Vector3(-0.4f, 0.6f, -0.72f), new Vector3(0.4f, 0.14f, 0.02f));

        var door = Part<BoxCollider>(po, "Door", new Vector3(0, -0.1f, -0.75f), 0.6f, c => c.size = new Vector3(0.9f, 0.9f, 0.12f)).transform;
        // The torus lies flat, with its axis along Y, and the quarter turn stands it up to face
        // the front. Its outer radius, 0.38 + 0.07 = 0.45, fills the 0.9 collider. The key must
        // stay unique within the kit: `Shared` returns whatever mesh was first stored under it and
        // ignores the new factory.
        k.Shape(door, "Ring", k.Shared("door ring", () => Mesh.Torus(0.38f, 0.07f, 32, 10)), Steel, Vector3.Zero, Vector3.One, new Vector3(90, 0, 0));
        k.Shape(door, "Glass", k.Tube, new Color(0.35f, 0.55f, 0.75f), new Vector3(0, 0, 0.01f), new Vector3(0.7f, 0.04f, 0.7f), new Vector3(90, 0, 0));
        var suds = k.Shape(door, "Suds", k.Ball, new Color(0.85f, 0.92f, 1f), new Vector3(0.05f, -0.18f, 0.04f), new Vector3(0.4f, 0.2f, 0.05f));
        // Broken, its display goes dark and the water runs out.
        po.gameObject.AddComponent<DeactivateObjectsOnDestroyPhysicalObjectExtension>().objectsToDeactivate = [display, suds];
        return po.gameObject;
    }

    private static GameObject Fridge(ItemKit k, Transform? parent)
    {
        var col = NewCollider<BoxCollider>();
        col.size = new Vector3(1.15f, 2.3f, 1.05f);
        var po = Root("Fridge", parent, col, ItemTuning.Medium with
        {
            mass = 7f, throwSpeed = 10f, gravityScale = 2.1f, angularVelocityScale = 2.5f,
        });
        var t = po.transform;
        var body = new Color(0.9f, 0.93f, 0.95f);
        k.Shape(t, "Cabinet", k.Box, body, Vector3.Zero, new Vector3(1.15f, 2.3f, 1.05f));
        k.Shape(t, "Grille", k.Box, new Color(0.3f, 0.32f, 0.35f), new Vector3(0, -1.08f, -0.53f), new Vector3(1f, 0.1f, 0.02f));

        // The two doors must not overlap: the freezer's spans y 0.33 to 1.11 and the lower one
        // -1.0 to 0.3, which leaves a slit of 0.03 between them and room for the grille at the
        // bottom.
        Door(k, po, "Freezer Door", new Vector3(0, 0.72f, -0.58f), 0.78f, body);
        var lower = Door(k, po, "Door", new Vector3(0, -0.35f, -0.58f), 1.3f, body);
        Color[] magnets = { new(0.95f, 0.3f, 0.3f), new(0.3f, 0.6f, 1f), new(1f, 0.85f, 0.2f) };
        var magnetObjects = new GameObject[3];
        // Places them at x -0.3, -0.1 and 0.1, with the middle one 0.15 lower and turns of 0, 17
        // and 34 degrees, so the row looks put up by hand. They hang on the lower door and move
        // with it.
        for (var i = 0; i < 3; i++)
            magnetObjects[i] = k.Shape(lower, "Magnet", k.Box, magnets[i], new Vector3(-0.3f + i * 0.2f, 0.35f - (i % 2) * 0.15f, -0.05f), new Vector3(0.12f, 0.12f, 0.03f), new Vector3(0, 0, i * 17f));
        po.gameObject.AddComponent<DeactivateObjectsOnDestroyPhysicalObjectExtension>().objectsToDeactivate = magnetObjects;
        return po.gameObject;
    }

    /// <summary>
    /// Makes one welded fridge door and returns its transform, so the caller can hang more on it.
    /// The mass is 0.7 whatever the height, so both doors get the same weld of 0.7 * 2000 = 1400.
    /// </summary>
    private static Transform Door(ItemKit k, PhysicalObject po, string name, Vector3 at, float height, Color color)
    {
        var door = Part<BoxCollider>(po, name, at, 0.7f, c => c.size = new Vector3(1.1f, height, 0.1f)).transform;
        k.Shape(door, "Panel", k.Box, color * new Color(1.02f, 1.02f, 1.02f), Vector3.Zero, new Vector3(1.1f, height - 0.03f, 0.08f));
        // Half the door's height, but at most 0.6: the freezer door of 0.78 gets 0.39, while the
        // lower one of 1.3 would get 0.65 and is held to 0.6.
        k.Shape(door, "Handle", k.Box, Steel, new Vector3(0.42f, 0f, -0.08f), new Vector3(0.06f, MathF.Min(0.6f, height * 0.5f), 0.06f));
        return door;
    }

    /// <summary>
    /// The case, cheeks and legs are fixed to the root; the keyboard and the lid are welded parts
    /// that can come off separately, the lid taking its candle along.
    /// </summary>
    private static GameObject Piano(ItemKit k, Transform? parent)
    {
        var col = NewCollider<BoxCollider>();
        col.size = new Vector3(2.3f, 1.8f, 0.8f);
        var po = Root("Piano", parent, col, ItemTuning.Medium with
        {
            mass = 9f, throwSpeed = 9f, gravityScale = 2.2f, angularVelocityScale = 2f, gravityScaleAfterFall = 2.5f,
        });
        var t = po.transform;
        var lacquer = new Color(0.1f, 0.09f, 0.1f);
        k.Shape(t, "Case", k.Box, lacquer, Vector3.Zero, new Vector3(2.3f, 1.8f, 0.8f));
        k.Shape(t, "Fallboard", k.Box, new Color(0.16f, 0.14f, 0.15f), new Vector3(0, 0.15f, -0.45f), new Vector3(2.1f, 0.3f, 0.1f));
        k.Shape(t, "Nameplate", k.Box, new Color(0.85f, 0.7f, 0.3f), new Vector3(0, 0.2f, -0.505f), new Vector3(0.4f, 0.05f, 0.01f));
        foreach (var side in new[] { -1f, 1f })
        {
            k.Shape(t, "Cheek", k.Box, lacquer, new Vector3(side * 1.1f, -0.1f, -0.55f), new Vector3(0.1f, 0.4f, 0.5f));
            k.Shape(t, "Leg", k.Tube, lacquer, new Vector3(side * 1.05f, -0.6f, -0.7f), new Vector3(0.12f, 0.6f, 0.12f));
        }

        var keys = Part<BoxCollider>(po, "Keyboard", new Vector3(0, -0.12f, -0.62f), 0.8f, c => c.size = new Vector3(2.05f, 0.16f, 0.44f)).transform;
        k.Shape(keys, "Keybed", k.Box, lacquer, new Vector3(0, -0.05f, 0), new Vector3(2.05f, 0.08f, 0.44f));
        k.Shape(keys, "White Keys", k.Box, White, new Vector3(0, 0.02f, -0.02f), new Vector3(2f, 0.06f, 0.38f));
        // Three octaves of seven white keys, starting at C. They are drawn as one slab 2 units
        // wide; the black keys and the gap lines below divide it, so both loops must use this same
        // count.
        const int whites = 21;
        for (var i = 0; i < whites - 1; i++)
        {
            // The border between white key i and the next, each key being 2 / 21, about 0.095,
            // wide. There are 20 inner borders, and skipping i = 2, 6, 9, 13 and 16 leaves 15
            // black keys, five an octave.
            var x = -1f + (i + 1) * (2f / whites);
            if (i % 7 is 2 or 6) continue; // no black key between E-F and B-C
            k.Shape(keys, "Black Key", k.Box, lacquer, new Vector3(x, 0.07f, 0.05f), new Vector3(0.055f, 0.05f, 0.22f));
        }
        // Runs over all 20 inner borders, including those without a black key. The lines are
        // centred at y 0.052, just above the slab's top at 0.05, because at the same height the
        // two surfaces would flicker.
        for (var i = 1; i < whites; i++)
            k.Shape(keys, "Gap", k.Box, new Color(0.6f, 0.6f, 0.6f), new Vector3(-1f + i * (2f / whites), 0.052f, -0.1f), new Vector3(0.006f, 0.002f, 0.2f));

        var lid = Part<BoxCollider>(po, "Lid", new Vector3(0, 0.95f, 0), 0.6f, c => c.size = new Vector3(2.35f, 0.1f, 0.85f)).transform;
        k.Shape(lid, "Lid", k.Box, new Color(0.14f, 0.12f, 0.13f), Vector3.Zero, new Vector3(2.35f, 0.08f, 0.85f));
        k.Shape(lid, "Candle", k.Tube, White, new Vector3(0.8f, 0.2f, 0), new Vector3(0.08f, 0.3f, 0.08f));
        Joints(po, startBreakForce: 1600f, additiveBreakForceOnHigh: 1000f, maxBreakForce: 1500f);
        return po.gameObject;
    }

    /// <summary>
    /// The heaviest item and the slowest to throw, yet it needs the largest force modifier of the
    /// ten: 8 * 12 / 80 = 1.2. Its explosion force of 700 replaces the usual 250, while the radius
    /// stays at 4.
    /// </summary>
    private static GameObject Safe(ItemKit k, Transform? parent)
    {
        var col = NewCollider<BoxCollider>();
        col.size = new Vector3(1.3f, 1.3f, 1.3f);
        var po = Root("Safe", parent, col, ItemTuning.Medium with
        {
            mass = 12f, throwSpeed = 8f, gravityScale = 2.4f, angularVelocityScale = 2f, gravityScaleAfterFall = 2.5f, explosionForce = 700f,
        });
        var t = po.transform;
        var iron = new Color(0.24f, 0.26f, 0.3f);
        var gold = new Color(0.9f, 0.72f, 0.25f);
        k.Shape(t, "Body", k.Box, iron, Vector3.Zero, new Vector3(1.3f, 1.3f, 1.3f));
        // One loop serves two mirrorings: `side` places the hinges above and below the middle, and
        // the feet to the left and right.
        foreach (var side in new[] { -1f, 1f })
        {
            k.Shape(t, "Hinge", k.Tube, Steel, new Vector3(-0.62f, side * 0.35f, -0.66f), new Vector3(0.08f, 0.2f, 0.08f));
            k.Shape(t, "Foot", k.Box, Black, new Vector3(side * 0.5f, -0.7f, 0), new Vector3(0.2f, 0.1f, 1.1f));
        }

        var door = Part<BoxCollider>(po, "Door", new Vector3(0, 0, -0.7f), 0.9f, c => c.size = new Vector3(1.1f, 1.1f, 0.12f)).transform;
        k.Shape(door, "Plate", k.Box, iron * new Color(1.25f, 1.25f, 1.25f), Vector3.Zero, new Vector3(1.1f, 1.1f, 0.1f));
        k.Shape(door, "Trim", k.Box, gold, new Vector3(0, 0.48f, -0.055f), new Vector3(0.95f, 0.03f, 0.01f));
        k.Shape(door, "Trim", k.Box, gold, new Vector3(0, -0.48f, -0.055f), new Vector3(0.95f, 0.03f, 0.01f));
        k.Shape(door, "Dial", k.Tube, gold, new Vector3(0.18f, 0.18f, -0.07f), new Vector3(0.36f, 0.06f, 0.36f), new Vector3(90, 0, 0));
        k.Shape(door, "Dial Face", k.Tube, new Color(0.15f, 0.15f, 0.17f), new Vector3(0.18f, 0.18f, -0.1f), new Vector3(0.26f, 0.02f, 0.26f), new Vector3(90, 0, 0));
        // Each bar is centred on the hub and so makes two arms; three bars turned by 0, 60 and 120
        // degrees give an even wheel of six.
        for (var i = 0; i < 3; i++)
            k.Shape(door, "Spoke", k.Box, Steel, new Vector3(-0.22f, -0.22f, -0.08f), new Vector3(0.36f, 0.05f, 0.05f), new Vector3(0, 0, i * 60f));
        k.Shape(door, "Hub", k.Ball, Steel, new Vector3(-0.22f, -0.22f, -0.1f), new Vector3(0.1f));
        return po.gameObject;
    }

    /// <summary>Unbreakable while held and for 3 s after the throw, then breakable, holding harder the higher the throw.</summary>
    private static void Joints(PhysicalObject po, float startBreakForce, float additiveBreakForceOnHigh, float maxBreakForce)
    {
        // Passes the values on for the component to apply. Each call adds another component, so a
        // recipe calls this once. The transformer and the piano use it; the other items with parts
        // start from the break force that `Part` derives from the part's mass.
        var joints = po.gameObject.AddComponent<JointsUserPhysicalObjectExtension>();
        joints.startBreakForce = startBreakForce;
        joints.additiveBreakForceOnHigh = additiveBreakForceOnHigh;
        joints.maxBreakForce = maxBreakForce;
    }
}
