/// <summary>
/// Places a tip at the first of its spots where it covers none of the things it must leave in sight: objects
/// of the world (the avatar, the item, as the main camera sees them) and pieces of its own screen (the stick,
/// the counter). It stays at a spot while that spot stays clear, so it does not hop as things move; when no
/// spot is clear it takes the one that covers least.
/// </summary>
public sealed class KeepClearOf : Behaviour
{
    /// <summary>Screen pixels kept between the tip and what it leaves in sight.</summary>
    public const float Margin = 12f;

    /// <summary>The spots, in order of preference: an anchor of the parent (also the tip's pivot) and an offset from it, reference pixels.</summary>
    public readonly List<(Vector2 anchor, Vector2 offset)> spots = new();
    /// <summary>Pieces of the screen the tip must not cover.</summary>
    public readonly List<RectTransform> screenPieces = new();

    // Each object with its renderers, found once: the avatar and the item keep theirs while a tip shows.
    private readonly List<(Transform target, Renderer[] renderers)> worldObjects = new();
    private readonly List<(Vector2 lo, Vector2 hi)> covered = new();
    private RectTransform rect = null!;
    private int spot = -1;

    /// <summary>The spot in use, -1 before the first placement.</summary>
    public int Spot => spot;

    /// <summary>World objects to leave in sight, drawn by their renderers.</summary>
    public void Avoid(params Transform?[] objects)
    {
        foreach (var o in objects)
            if (o is not null && !worldObjects.Exists(w => w.target == o)) worldObjects.Add((o, o.gameObject.GetComponentsInChildren<Renderer>()));
    }

    protected override void Awake() => rect = RectTransform.Of(gameObject);

    protected override void LateUpdate() => Place();

    /// <summary>Picks the spot now.</summary>
    public void Place()
    {
        if (spots.Count == 0) return;
        Collect();
        if (spot >= 0 && spot < spots.Count && Covered(spot) == 0f) return;
        var best = 0;
        var least = float.MaxValue;
        for (var i = 0; i < spots.Count; i++)
        {
            var c = Covered(i);
            if (c < least) { least = c; best = i; }
            if (c == 0f) break;
        }
        Put(best);
        spot = best;
    }

    private void Put(int i)
    {
        var size = rect.sizeDelta;
        rect.Place(spots[i].anchor, size, spots[i].offset);
    }

    /// <summary>Screen area the tip would cover at spot <paramref name="i"/>, counting any part off the screen too.</summary>
    private float Covered(int i)
    {
        var keep = (rect.anchorMin, rect.anchorMax, rect.pivot, rect.anchoredPosition);
        Put(i);
        var (lo, hi) = rect.GetScreenRect();
        (rect.anchorMin, rect.anchorMax, rect.pivot, rect.anchoredPosition) = keep;
        var area = 0f;
        foreach (var (clo, chi) in covered) area += Overlap(lo, hi, clo - new Vector2(Margin), chi + new Vector2(Margin));
        var inside = Overlap(lo, hi, Vector2.Zero, new Vector2(Screen.width, Screen.height));
        area += (hi.X - lo.X) * (hi.Y - lo.Y) - inside;
        return area;
    }

    private static float Overlap(Vector2 alo, Vector2 ahi, Vector2 blo, Vector2 bhi)
    {
        var w = MathF.Min(ahi.X, bhi.X) - MathF.Max(alo.X, blo.X);
        var h = MathF.Min(ahi.Y, bhi.Y) - MathF.Max(alo.Y, blo.Y);
        return w > 0f && h > 0f ? w * h : 0f;
    }

    private void Collect()
    {
        covered.Clear();
        foreach (var piece in screenPieces)
            if (piece.IsAlive() && piece.isActiveAndEnabled) covered.Add(piece.GetScreenRect());
        var camera = Camera.main;
        if (camera is null) return;
        worldObjects.RemoveAll(static o => !o.target.gameObject.IsAlive());
        foreach (var (target, renderers) in worldObjects)
            if (target.gameObject.activeInHierarchy && ScreenBox(camera, renderers) is { } box) covered.Add(box);
    }

    /// <summary>The screen box round an object's renderers, or null when it is behind the camera.</summary>
    public static (Vector2 lo, Vector2 hi)? ScreenBox(Camera camera, Transform target) =>
        ScreenBox(camera, target.gameObject.GetComponentsInChildren<Renderer>());

    private static (Vector2 lo, Vector2 hi)? ScreenBox(Camera camera, Renderer[] renderers)
    {
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        var any = false;
        foreach (var r in renderers)
        {
            if (!r.IsAlive() || !r.enabled || !r.gameObject.activeInHierarchy) continue;
            var b = r.bounds;
            for (var c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? b.min.X : b.max.X, (c & 2) == 0 ? b.min.Y : b.max.Y, (c & 4) == 0 ? b.min.Z : b.max.Z);
                var s = camera.WorldToScreenPoint(corner);
                if (s.Z <= 0f) continue;
                lo = Vector2.Min(lo, new Vector2(s.X, s.Y));
                hi = Vector2.Max(hi, new Vector2(s.X, s.Y));
                any = true;
            }
        }
        return any ? (lo, hi) : null;
    }
}
