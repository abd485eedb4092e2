using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;

namespace RooftopDrop.Autoplay;

/// <summary>
/// Finds what a player sees: active screen objects by their names, and where they sit on the screen. Screens are
/// canvases, so only the canvases' trees are searched, never the city; and an object found stays the answer for as
/// long as it is alive, active and under the same canvases, so a screen is searched once, not every frame.
/// </summary>
internal static class ScreenLookup
{
    private sealed class Seen
    {
        public readonly List<Canvas> Canvases = new();
        public int Loads = -1;
        public readonly Dictionary<string, GameObject> Found = new(StringComparer.Ordinal);
    }

    private static readonly ConditionalWeakTable<Runtime, Seen> Caches = new();

    /// <summary>The first active object of that name on the screens (the enabled canvases, in the order they appeared), depth first.</summary>
    public static GameObject? FindActive(Runtime runtime, string name)
    {
        var seen = Caches.GetOrCreateValue(runtime);
        var canvases = UISystem.Of(runtime).AllCanvases;
        if (!Same(seen, canvases, runtime.Scenes.LoadCount))
        {
            seen.Found.Clear();
            seen.Canvases.Clear();
            for (var i = 0; i < canvases.Count; i++) seen.Canvases.Add(canvases[i]);
            seen.Loads = runtime.Scenes.LoadCount;
        }
        if (seen.Found.TryGetValue(name, out var known))
        {
            if (known.IsAlive() && known.activeInHierarchy && known.name == name) return known;
            seen.Found.Remove(name);
        }
        for (var i = 0; i < canvases.Count; i++)
        {
            var found = FindActive(canvases[i].transform, name);
            if (found is null) continue;
            seen.Found[name] = found;
            return found;
        }
        return null;
    }

    private static bool Same(Seen seen, IReadOnlyList<Canvas> canvases, int loads)
    {
        if (seen.Loads != loads || seen.Canvases.Count != canvases.Count) return false;
        for (var i = 0; i < canvases.Count; i++)
            if (!ReferenceEquals(seen.Canvases[i], canvases[i])) return false;
        return true;
    }

    /// <summary>The first active object of that name in <paramref name="t"/>'s tree, depth first.</summary>
    public static GameObject? FindActive(Transform t, string name)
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
