using System.Numerics;

namespace Engine;

/// <summary>
/// A UI rectangle inside its parent's rectangle (or the canvas): anchors pick a part of the parent,
/// <see cref="sizeDelta"/> and <see cref="anchoredPosition"/> adjust it, the pivot is the point that
/// <see cref="anchoredPosition"/> places and that scale grows around. Units are reference pixels, y up.
/// The object's transform scale (x, y) scales it and its children around the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchoredPosition { get; set; }
    public Vector2 sizeDelta { get; set; } = new(100, 100);

    /// <summary>Stretches to fill the parent.</summary>
    public void Stretch(float inset = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = new Vector2(-2 * inset, -2 * inset);
    }

    /// <summary>Sits at <paramref name="anchor"/> of the parent (0..1 each way), the same point of itself there, sized <paramref name="size"/>.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        anchorMin = anchorMax = pivot = anchor;
        sizeDelta = size;
        anchoredPosition = offset;
    }

    /// <summary>The rectangle in the parent's reference-pixel space (min corner and size), before any scale.</summary>
    public (Vector2 min, Vector2 size) rect => Layout().rect;

    /// <summary>The parent rectangle's owner, or null at the top (the canvas or the screen).</summary>
    internal RectTransform? ParentRect
    {
        get
        {
            if (GetComponent<Canvas>() is not null) return null;
            for (var t = transform.parent; t is not null; t = t.parent)
            {
                var r = t.gameObject.GetComponent<RectTransform>();
                if (r is not null) return r;
            }
            return null;
        }
    }

    internal Canvas? Canvas
    {
        get
        {
            for (var t = transform; t is not null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c is not null) return c;
            }
            return null;
        }
    }

    /// <summary>Where this rectangle lies: its own rect in the parent's space, and the map from that space to screen pixels (scale, offset).</summary>
    internal ((Vector2 min, Vector2 size) rect, Vector2 scale, Vector2 offset) Layout()
    {
        var canvasHere = GetComponent<Canvas>();
        if (canvasHere is not null)
        {
            var f = canvasHere.scaleFactor;
            return ((Vector2.Zero, canvasHere.size), new Vector2(f), Vector2.Zero);
        }
        var parent = ParentRect;
        Vector2 pMin, pSize, aScale, aOffset;
        if (parent is null)
        {
            var canvas = Canvas;
            var f = canvas?.scaleFactor ?? 1f;
            pMin = Vector2.Zero;
            pSize = canvas?.size ?? new Vector2(Screen.width, Screen.height);
            aScale = new Vector2(f);
            aOffset = Vector2.Zero;
        }
        else
        {
            var (pr, ps, po) = parent.Layout();
            // The parent's own scale about its pivot carries over to its children.
            var pPivot = pr.min + pr.size * parent.pivot;
            var s = new Vector2(parent.transform.localScale.X, parent.transform.localScale.Y);
            aScale = ps * s;
            aOffset = ps * pPivot * (Vector2.One - s) + po;
            pMin = pr.min;
            pSize = pr.size;
        }
        var lo = pMin + pSize * anchorMin;
        var hi = pMin + pSize * anchorMax;
        var size = hi - lo + sizeDelta;
        var le = GetComponent<LayoutElement>();
        if (le is not null && le.enabled)
            size = new Vector2(MathF.Max(size.X, le.minWidth), MathF.Max(size.Y, le.minHeight));
        var pivotAt = lo + (hi - lo) * pivot + anchoredPosition;
        return ((pivotAt - size * pivot, size), aScale, aOffset);
    }

    /// <summary>The rectangle on screen in pixels (origin bottom-left), with every scale applied.</summary>
    public (Vector2 min, Vector2 max) GetScreenRect()
    {
        var (r, ps, po) = Layout();
        var pivotAt = r.min + r.size * pivot;
        var s = new Vector2(transform.localScale.X, transform.localScale.Y);
        Vector2 Map(Vector2 p) => ps * (pivotAt + (p - pivotAt) * s) + po;
        var a = Map(r.min);
        var b = Map(r.min + r.size);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>Corners on screen (bottom-left, top-left, top-right, bottom-right), z 0.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        var (lo, hi) = GetScreenRect();
        corners[0] = new Vector3(lo.X, lo.Y, 0);
        corners[1] = new Vector3(lo.X, hi.Y, 0);
        corners[2] = new Vector3(hi.X, hi.Y, 0);
        corners[3] = new Vector3(hi.X, lo.Y, 0);
    }

    /// <summary>The rect transform of an object, added if it has none.</summary>
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
}
