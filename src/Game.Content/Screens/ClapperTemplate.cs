/// <summary>
/// The clapper shown as the camera rises after an attempt: a film clapperboard that pops in, claps shut
/// and goes. The root is inactive; <see cref="PlayClapperAnim"/> switches it on.
/// </summary>
internal static class ClapperTemplate
{
    private const int Width = 256, Height = 224, BoardTop = 64, StickHeight = 40;
    private const float OpenDegrees = 24f;

    public static GameObject Build(Transform? parent)
    {
        var root = ScreenKit.Canvas(ClapperScreen.RootName, parent, sortingOrder: 30);
        // Under the menu's tip, so that the last of the clap never hides it.
        var board = ScreenKit.Image(root.transform, ClapperScreen.Board, Color.white, new Vector2(0.5f, 0.5f), new Vector2(512f, 448f), new Vector2(0f, 40f), Open);
        board.preserveAspect = true;
        board.gameObject.AddComponent<SetScaleToZeroOnEnable>();
        board.gameObject.AddComponent<ScaleUpOnEnable>().duration = 0.2f;
        ScreenKit.Label(board.transform, ClapperScreen.TitleName, "ROOFTOP DROP", 44, new Color(0.95f, 0.95f, 0.95f), TextAnchor.MiddleCenter,
            new Vector2(0.5f, 0f), new Vector2(440f, 80f), new Vector2(0f, 218f)); // above the first chalk line
        // Each cell: its name in the upper band, its number in the lower one.
        var values = new List<Text>();
        foreach (var (cell, x) in new[] { (ClapperScreen.SceneCellName, -128f), (ClapperScreen.TakeCellName, 128f) })
        {
            ScreenKit.Label(board.transform, cell, cell, 36, new Color(0.85f, 0.85f, 0.85f), TextAnchor.MiddleCenter,
                new Vector2(0.5f, 0f), new Vector2(230f, 80f), new Vector2(x, 110f));
            values.Add(ScreenKit.Label(board.transform, cell + " " + ClapperClap.ValueName, "", 60, Color.white, TextAnchor.MiddleCenter,
                new Vector2(0.5f, 0f), new Vector2(230f, 84f), new Vector2(x, 14f)));
        }
        var clap = root.AddComponent<ClapperClap>();
        clap.scene = values[0];
        clap.take = values[1];
        clap.board = board;
        clap.openSprite = Open;
        clap.closedSprite = Closed;
        root.SetActive(false);
        return root;
    }

    public static Sprite Open => ScreenKit.Cached("Clapper Open", () => Paint("Clapper Open", OpenDegrees));
    public static Sprite Closed => ScreenKit.Cached("Clapper Closed", () => Paint("Clapper Closed", 0f));

    /// <summary>The slate with chalk lines, and the striped stick hinged at its top left, raised by <paramref name="degrees"/>.</summary>
    private static Sprite Paint(string name, float degrees)
    {
        var slate = new Color(0.17f, 0.18f, 0.21f);
        var chalk = new Color(0.85f, 0.85f, 0.85f);
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        var hinge = new Vector2(6f, BoardTop);
        return Sprite.Paint(name, Width, Height, (x, y) =>
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            if (p.Y >= BoardTop + 2 && p.X >= 6 && p.X <= Width - 6 && p.Y <= Height - 4)
            {
                var chalkLine = MathF.Abs(p.Y - (BoardTop + 60)) < 2f || MathF.Abs(p.Y - (BoardTop + 110)) < 2f
                    || (p.Y > BoardTop + 60 && MathF.Abs(p.X - Width / 2f) < 2f);
                return chalkLine ? chalk : slate;
            }
            // Into the stick's own frame: turn back about the hinge (y grows downwards, so raising is negative).
            var d = p - hinge;
            var local = new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
            if (local.X >= 0f && local.X <= Width - 12 && local.Y >= -StickHeight && local.Y <= -2f)
            {
                var stripe = ((int)MathF.Floor((local.X - local.Y) / 28f) & 1) == 0;
                return stripe ? Color.white : slate;
            }
            return Color.clear;
        });
    }
}
