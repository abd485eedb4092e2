namespace Engine;

/// <summary>Opacity (and clickability) for an object and everything under it; nested groups multiply.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha { get; set; } = 1f;
    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;

    /// <summary>The product of the alphas of every group on <paramref name="go"/> and its ancestors.</summary>
    internal static float AlphaOf(GameObject go)
    {
        var a = 1f;
        for (var t = go.transform; t is not null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g is not null) a *= Mathf.Clamp01(g.alpha);
        }
        return a;
    }

    internal static bool Allows(GameObject go, bool forClicks)
    {
        for (var t = go.transform; t is not null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g is null) continue;
            if (!g.blocksRaycasts) return false;
            if (forClicks && !g.interactable) return false;
        }
        return true;
    }
}
