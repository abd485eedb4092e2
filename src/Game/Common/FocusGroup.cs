using System.Runtime.CompilerServices;

/// <summary>
/// Keyboard and gamepad reach for one screen or panel: the arrows, Tab and the pad's d-pad or left stick
/// move a focus among its buttons and sliders (and any extra targets it is given), Enter or the pad's A
/// presses the focused one through its own click, Left and Right move a focused slider, Escape or the
/// pad's B cancel. Only the group enabled last acts, of those under the open panel on top when one is
/// open, so a panel opened over a screen takes the keys from it until it closes. While the player uses keys or a pad, a frame shows the focus; the mouse hides it again.
/// </summary>
public class FocusGroup : Behaviour
{
    public const string FrameName = "Focus Frame";
    public const float SliderStep = 0.1f;
    /// <summary>How far the left stick must lean to move the focus, and how long before it moves again while held.</summary>
    public const float StickThreshold = 0.6f;
    public const float StickRepeat = 0.3f;

    private static readonly ConditionalWeakTable<Runtime, List<FocusGroup>> Enabled = new();
    private static readonly Color FrameColor = new(1f, 0.92f, 0.2f);

    /// <summary>The target focused first and after the focused one goes away; the first control otherwise.</summary>
    public RectTransform? defaultTarget;
    /// <summary>What Escape or the pad's B does; nothing when null.</summary>
    public Action? onCancel;
    /// <summary>What the pad's Start does; nothing when null.</summary>
    public Action? onStart;

    private readonly List<Target> targets = new();
    private readonly List<(RectTransform rect, Action submit)> extras = new();
    private RectTransform? focused;
    private Image frame = null!;
    private Canvas canvas = null!;
    private float stickWait;

    private readonly record struct Target(RectTransform Rect, Selectable? Control, Action? Submit);

    /// <summary>The control or target the focus is on.</summary>
    public RectTransform? Focused => focused;

    /// <summary>
    /// This group takes the keys now: the one enabled last of those the input reaches (under the open
    /// panel on top, when one is open; see <see cref="Modal"/>).
    /// </summary>
    public bool IsTop
    {
        get
        {
            var input = InputSystem.Current;
            var list = Enabled.GetOrCreateValue(Runtime.Current);
            for (var i = list.Count - 1; i >= 0; i--)
                if (list[i].isActiveAndEnabled && input.Reaches(list[i].gameObject)) return list[i] == this;
            return false;
        }
    }

    /// <summary>A target that is not a control: <paramref name="rect"/> shows where it is, <paramref name="submit"/> is its press.</summary>
    public void AddTarget(RectTransform rect, Action submit) => extras.Add((rect, submit));

    /// <summary>Puts the focus on a target of this group.</summary>
    public void Focus(RectTransform target) => focused = target;

    protected override void Awake()
    {
        canvas = GetComponentInParent<Canvas>() ?? throw new InvalidOperationException($"the focus group '{name}' is not on a canvas");
        // On the canvas itself, after everything already there, so it is drawn over the controls.
        var go = new GameObject(FrameName, canvas.transform);
        var rect = RectTransform.Of(go);
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
        frame = go.AddComponent<Image>();
        frame.sprite = FrameSprite;
        frame.sliceBorder = 24f;
        frame.sliceScale = 1.6f;
        frame.color = FrameColor;
        frame.raycastTarget = false;
        go.SetActive(false);
    }

    protected override void OnEnable()
    {
        var list = Enabled.GetOrCreateValue(Runtime.Current);
        list.Remove(this);
        list.Add(this);
    }

    protected override void OnDisable()
    {
        if (Runtime.HasCurrent) Enabled.GetOrCreateValue(Runtime.Current).Remove(this);
        if (frame is not null && frame.IsAlive()) frame.gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!IsTop) return;
        if (Pressed(Key.Escape, GamepadButton.East)) { onCancel?.Invoke(); return; }
        if (onStart is not null && Input.GetGamepadButtonDown(GamepadButton.Start)) { onStart(); return; }
        var step = Direction();
        var tab = Input.GetKeyDown(Key.Tab);
        var submit = Pressed(Key.Enter, GamepadButton.South);
        if (step == Vector2.Zero && !tab && !submit) return;

        Collect();
        var current = Current();
        if (current is null) return;
        if (submit) { Press(current.Value); return; }
        if (tab)
        {
            var back = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
            var i = IndexOf(current.Value.Rect);
            focused = targets[((i + (back ? -1 : 1)) % targets.Count + targets.Count) % targets.Count].Rect;
            return;
        }
        if (current.Value.Control is Slider slider && step.Y == 0f)
        {
            if (slider.IsInteractable()) slider.value += step.X * SliderStep;
            return;
        }
        focused = Nearest(current.Value.Rect, step) ?? focused;
    }

    protected override void LateUpdate()
    {
        var show = IsTop && Input.lastDevice != InputDevice.Pointer && Current() is { } t && t.Rect.isActiveAndEnabled;
        if (!show)
        {
            if (frame.gameObject.activeSelf) frame.gameObject.SetActive(false);
            return;
        }
        var (lo, hi) = focused!.GetScreenRect();
        var scale = canvas.scaleFactor;
        const float margin = 14f;
        var rect = RectTransform.Of(frame.gameObject);
        rect.anchoredPosition = lo / scale - new Vector2(margin);
        rect.sizeDelta = (hi - lo) / scale + new Vector2(2f * margin);
        if (!frame.gameObject.activeSelf) frame.gameObject.SetActive(true);
    }

    private static bool Pressed(Key key, GamepadButton pad) =>
        (Input.GetKeyDown(key) && !Input.GetKey(Key.LeftAlt) && !Input.GetKey(Key.RightAlt)) || Input.GetGamepadButtonDown(pad);

    private Vector2 Direction()
    {
        if (Input.GetKeyDown(Key.Up) || Input.GetGamepadButtonDown(GamepadButton.DPadUp)) return Vector2.UnitY;
        if (Input.GetKeyDown(Key.Down) || Input.GetGamepadButtonDown(GamepadButton.DPadDown)) return -Vector2.UnitY;
        if (Input.GetKeyDown(Key.Left) || Input.GetGamepadButtonDown(GamepadButton.DPadLeft)) return -Vector2.UnitX;
        if (Input.GetKeyDown(Key.Right) || Input.GetGamepadButtonDown(GamepadButton.DPadRight)) return Vector2.UnitX;
        // The stick moves once per lean, then again every so often while held.
        var stick = Input.gamepadLeftStick;
        if (stick.Length() < StickThreshold) { stickWait = 0f; return Vector2.Zero; }
        stickWait -= Time.realDeltaTime;
        if (stickWait > 0f) return Vector2.Zero;
        stickWait = StickRepeat;
        return MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0f) : new Vector2(0f, MathF.Sign(stick.Y));
    }

    /// <summary>The group's targets now: its extra targets, then its active controls (not those of a group inside it).</summary>
    private void Collect()
    {
        targets.Clear();
        foreach (var (rect, submit) in extras)
            if (rect.IsAlive() && rect.isActiveAndEnabled) targets.Add(new Target(rect, null, submit));
        foreach (var control in GetComponentsInChildren<Selectable>())
            if (control.GetComponentInParent<FocusGroup>() == this) targets.Add(new Target(control.rectTransform, control, null));
    }

    private Target? Current()
    {
        if (targets.Count == 0) Collect();
        if (targets.Count == 0) return null;
        var i = focused is null ? -1 : IndexOf(focused);
        if (i < 0 && defaultTarget is not null) i = IndexOf(defaultTarget);
        if (i < 0) i = 0;
        focused = targets[i].Rect;
        return targets[i];
    }

    private int IndexOf(RectTransform rect)
    {
        for (var i = 0; i < targets.Count; i++)
            if (targets[i].Rect == rect && rect.isActiveAndEnabled) return i;
        return -1;
    }

    private static void Press(Target target)
    {
        if (target.Submit is { } submit) { submit(); return; }
        if (target.Control is Button button) button.Click(); // as a pointer's click, so its sound plays too
    }

    /// <summary>The target whose centre lies most nearly in <paramref name="direction"/> from this one (within a cone); sideways distance counts double.</summary>
    private RectTransform? Nearest(RectTransform from, Vector2 direction)
    {
        var origin = Centre(from);
        RectTransform? best = null;
        var bestScore = float.MaxValue;
        foreach (var t in targets)
        {
            if (t.Rect == from) continue;
            var d = Centre(t.Rect) - origin;
            var along = Vector2.Dot(d, direction);
            var across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            // Only what lies that way: a button mostly below is not "to the left" however near it is.
            if (along <= 1f || across > along * 1.5f) continue;
            var score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = t.Rect; }
        }
        return best;
    }

    private static Vector2 Centre(RectTransform rect)
    {
        var (lo, hi) = rect.GetScreenRect();
        return (lo + hi) * 0.5f;
    }

    /// <summary>A rounded outline, nine-sliced so its corners keep their shape around any control.</summary>
    private static Sprite FrameSprite => ScreenKit.Cached("Focus Frame", () => Sprite.Paint("Focus Frame", 64, 64, (x, y) =>
    {
        const float r = 24f, width = 7f;
        float cx = Math.Clamp(x + 0.5f, r, 64 - r), cy = Math.Clamp(y + 0.5f, r, 64 - r);
        var d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
        var outside = Mathf.Clamp01(r - d);
        var inside = Mathf.Clamp01(r - width - d);
        return Color.white.WithAlpha(outside - inside);
    }));
}
