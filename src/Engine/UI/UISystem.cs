using System.Numerics;

namespace Engine;

/// <summary>
/// Hands the primary pointer to UI controls at the start of each frame: a press goes to the topmost
/// control under it, drags and the release go to that same control. The game still sees the raw pointer.
/// </summary>
public sealed class UISystem : EngineSystem
{
    /// <summary>The enabled canvases, in the order they appeared.</summary>
    internal readonly List<Canvas> Canvases = new();
    private readonly List<Canvas> canvasOrder = new();
    private readonly List<Graphic> graphics = new();
    private Selectable? pressed;

    public static UISystem Of(Runtime runtime) => runtime.GetOrAddSystem<UISystem>();

    /// <summary>Every enabled canvas, in the order they appeared (drawing order sorts them further).</summary>
    public IReadOnlyList<Canvas> AllCanvases => Canvases;

    /// <summary>A button was clicked; raised after its own listeners (sounds follow what the click did).</summary>
    public event Action<Button>? ButtonClicked;
    /// <summary>The pointer went down on a control that is switched off: a locked or unaffordable button.</summary>
    public event Action<Selectable>? PressRefused;

    internal void NotifyClicked(Button button) => ButtonClicked?.Invoke(button);

    /// <summary>The control currently held by the pointer.</summary>
    public Selectable? Pressed => pressed;

    public override void BeginFrame()
    {
        var f = InputSystem.Of(Runtime).EnsureRead();
        var p = f.PointerPosition;
        if (pressed is not null && (pressed.IsDestroyed || !pressed.isActiveAndEnabled)) pressed = null;
        if (pressed is not null && f.ButtonHeld[0] && !f.ButtonUp[0]) pressed.PointerDrag(p);
        if (f.ButtonDown[0])
        {
            Release(p);
            var hit = Hit(p);
            var sel = hit?.GetComponentInParent<Selectable>();
            if (sel is not null && sel.IsInteractable())
            {
                pressed = sel;
                sel.isPressed = true;
                sel.PointerDown(p);
            }
            else if (sel is not null && !sel.interactable && sel.isActiveAndEnabled) PressRefused?.Invoke(sel);
        }
        if (f.ButtonUp[0]) Release(p);
    }

    private void Release(Vector2 p)
    {
        if (pressed is null) return;
        var s = pressed;
        pressed = null;
        s.isPressed = false;
        var over = RectTransformUtility.RectangleContainsScreenPoint(s.rectTransform, p) && Hit(p)?.GetComponentInParent<Selectable>() == s;
        s.PointerUp(p, over);
    }

    /// <summary>The topmost graphic under a screen point that catches the pointer.</summary>
    public Graphic? Hit(Vector2 screen)
    {
        Canvas.InDrawOrder(this, canvasOrder);
        // While something modal is open, what is drawn over it and belongs to no modal (a banner, a notice)
        // still takes presses; on the modal's own canvas only what lies under its object does, and nothing
        // below it. A modal without an object takes every press.
        var input = InputSystem.Of(Runtime);
        var modal = input.AnyModalOpen;
        var only = input.TopModalRoot?.transform;
        if (modal && only is null) return null;
        var onlyCanvas = only?.gameObject.GetComponentInParent<Canvas>();
        if (modal && onlyCanvas is null) return null;
        for (var c = canvasOrder.Count - 1; c >= 0; c--)
        {
            var canvas = canvasOrder[c];
            var modalCanvas = modal && canvas == onlyCanvas;
            if (modal && !modalCanvas && input.HoldsModal(canvas)) continue;
            graphics.Clear();
            CollectGraphics(canvas.gameObject, graphics);
            for (var i = graphics.Count - 1; i >= 0; i--)
            {
                var g = graphics[i];
                if (!g.raycastTarget || !CanvasGroup.Allows(g.gameObject, forClicks: false)) continue;
                if (modalCanvas && !g.transform.IsChildOf(only!)) continue;
                if (RectTransformUtility.RectangleContainsScreenPoint(g.rectTransform, screen)) return g;
            }
            if (modalCanvas) return null;
        }
        return null;
    }

    /// <summary>Enabled graphics under <paramref name="root"/> in drawing order (parents before children); nested canvases are their own.</summary>
    internal static void CollectGraphics(GameObject root, List<Graphic> into)
    {
        if (!root.activeInHierarchy) return;
        var g = root.GetComponent<Graphic>();
        if (g is not null && g.enabled) into.Add(g);
        var t = root.transform;
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (child.GetComponent<Canvas>() is not null) continue;
            CollectGraphics(child, into);
        }
    }

    public override void SceneUnloading(Scene scene) => pressed = null;
}
