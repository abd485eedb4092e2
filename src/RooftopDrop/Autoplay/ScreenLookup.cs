using System.Numerics;
using Engine;

namespace RooftopDrop.Autoplay;

/// <summary>Finds what a player sees: active screen objects by their names, and where they sit on the screen.</summary>
internal static class ScreenLookup
{
    /// <summary>The first active object of that name in the loaded scene, depth first.</summary>
    public static GameObject? FindActive(Runtime runtime, string name)
    {
        var roots = runtime.Scenes.Active.GetRootGameObjects();
        for (var i = 0; i < roots.Count; i++)
        {
            var found = FindActive(roots[i].transform, name);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? FindActive(Transform t, string name)
    {
        if (!t.gameObject.activeInHierarchy) return null;
        if (t.gameObject.name == name) return t.gameObject;
        for (var i = 0; i < t.childCount; i++)
        {
            var found = FindActive(t.GetChild(i), name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>A button that a click would press now, or null.</summary>
    public static Button? ClickableButton(Runtime runtime, string name)
    {
        var button = FindActive(runtime, name)?.GetComponent<Button>();
        return button is not null && button.IsInteractable() ? button : null;
    }

    public static Vector2 Centre(GameObject go)
    {
        var (min, max) = RectTransform.Of(go).GetScreenRect();
        return (min + max) / 2f;
    }

    /// <summary>A point inside the object's screen rectangle, kept away from its edges.</summary>
    public static Vector2 PointInside(GameObject go, float u, float v)
    {
        var (min, max) = RectTransform.Of(go).GetScreenRect();
        var size = max - min;
        return min + new Vector2(size.X * (0.25f + 0.5f * u), size.Y * (0.25f + 0.5f * v));
    }
}
