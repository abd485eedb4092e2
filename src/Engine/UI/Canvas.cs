using System.Numerics;

namespace Engine;

/// <summary>
/// A screen-space canvas: its children are laid out in reference pixels (1080 x 1920 portrait by
/// default) and scaled to the screen, drawn in hierarchy order with later ones on top.
/// </summary>
public sealed class Canvas : Component
{
    protected override bool CanBeDisabled => true;

    public Vector2 referenceResolution { get; set; } = new(1080, 1920);
    /// <summary>0 scales with the width, 1 with the height, between blends them (logarithmically).</summary>
    public float matchWidthOrHeight { get; set; } = 0.5f;
    /// <summary>Higher canvases are drawn over lower ones.</summary>
    public int sortingOrder { get; set; }

    /// <summary>Screen pixels per reference pixel.</summary>
    public float scaleFactor
    {
        get
        {
            float w = Screen.width, h = Screen.height;
            if (w <= 0 || h <= 0) return 1f;
            var lw = MathF.Log2(w / referenceResolution.X);
            var lh = MathF.Log2(h / referenceResolution.Y);
            return MathF.Pow(2f, lw + (lh - lw) * Mathf.Clamp01(matchWidthOrHeight));
        }
    }

    /// <summary>The canvas's size in reference pixels (the screen divided by the scale).</summary>
    public Vector2 size { get { var s = scaleFactor; return new Vector2(Screen.width / s, Screen.height / s); } }

    protected internal override void OnEnable()
    {
        // The UI system keeps the canvases: it hands them the pointer, and the renderer reads them from it.
        var canvases = UISystem.Of(Runtime.Current).Canvases;
        if (!canvases.Contains(this)) canvases.Add(this);
    }
    protected internal override void OnDisable() => Runtime.Current.GetSystem<UISystem>()?.Canvases.Remove(this);

    /// <summary>Canvases in drawing order: by sorting order, then by when they appeared.</summary>
    internal static List<Canvas> InDrawOrder(UISystem ui, List<Canvas> into)
    {
        into.Clear();
        into.AddRange(ui.Canvases);
        for (var i = 1; i < into.Count; i++)
        {
            var c = into[i];
            var j = i - 1;
            while (j >= 0 && into[j].sortingOrder > c.sortingOrder) { into[j + 1] = into[j]; j--; }
            into[j + 1] = c;
        }
        return into;
    }
}
