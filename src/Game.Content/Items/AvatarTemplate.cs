/// <summary>The avatar on the roof: a simple figure with its pivot at the feet, facing +z (over the edge).</summary>
internal static class AvatarTemplate
{
    /// <summary>
    /// The feet are at the object's origin, so part heights are measured from y = 0, and a null
    /// parent leaves the figure at the top of the scene.
    /// </summary>
    public static GameObject Build(ItemKit k, Transform? parent)
    {
        var go = new GameObject("Player");
        // Keeping the local pose puts the feet at the parent's origin instead of holding the world
        // position.
        if (parent is not null) go.transform.SetParent(parent, worldPositionStays: false);
        go.AddComponent<Player>();
        var t = go.transform;
        var skin = new Color(0.96f, 0.76f, 0.6f);
        var shirt = new Color(0.95f, 0.45f, 0.15f);
        var jeans = new Color(0.22f, 0.32f, 0.55f);
        var shoes = new Color(0.15f, 0.15f, 0.17f);
        // Each pass makes one half of the figure: side flips the x offsets and the arm's tilt, so
        // a change to one half mirrors itself.
        foreach (var side in new[] { -1f, 1f })
        {
            // Centre 0.05 with height 0.1 puts the sole at y = 0.
            k.Shape(t, "Shoe", k.Box, shoes, new Vector3(side * 0.13f, 0.05f, 0.04f), new Vector3(0.16f, 0.1f, 0.3f));
            k.Shape(t, "Leg", k.Box, jeans, new Vector3(side * 0.13f, 0.47f, 0f), new Vector3(0.17f, 0.76f, 0.2f));
            // Arms a little out from the body, hands ready to throw.
            k.Shape(t, "Arm", k.Box, shirt, new Vector3(side * 0.35f, 1.16f, 0f), new Vector3(0.13f, 0.56f, 0.15f), new Vector3(0, 0, side * 10f));
            k.Shape(t, "Hand", k.Ball, skin, new Vector3(side * 0.4f, 0.84f, 0f), new Vector3(0.13f));
            k.Shape(t, "Eye", k.Ball, new Color(0.1f, 0.1f, 0.12f), new Vector3(side * 0.07f, 1.65f, 0.15f), new Vector3(0.05f));
        }
        // The body's lower edge, 1.15 - 0.3 = 0.85, meets the top of the legs, 0.47 + 0.38, and
        // the belt hides the seam.
        k.Shape(t, "Body", k.Box, shirt, new Vector3(0, 1.15f, 0), new Vector3(0.5f, 0.6f, 0.26f));
        k.Shape(t, "Belt", k.Box, new Color(0.3f, 0.2f, 0.12f), new Vector3(0, 0.86f, 0), new Vector3(0.48f, 0.06f, 0.24f));
        k.Shape(t, "Neck", k.Tube, skin, new Vector3(0, 1.48f, 0), new Vector3(0.12f, 0.08f, 0.12f));
        k.Shape(t, "Head", k.Ball, skin, new Vector3(0, 1.64f, 0), new Vector3(0.34f, 0.36f, 0.34f));
        // Slightly wider than the head, so the head does not poke through its sides.
        k.Shape(t, "Cap", k.Ball, new Color(0.15f, 0.55f, 0.9f), new Vector3(0, 1.74f, -0.01f), new Vector3(0.36f, 0.2f, 0.36f));
        k.Shape(t, "Visor", k.Box, new Color(0.15f, 0.55f, 0.9f), new Vector3(0, 1.72f, 0.2f), new Vector3(0.26f, 0.03f, 0.16f));
        return go;
    }
}
