/*
 * Checks the UI on a headless screen: clicks, overlapping buttons, the joystick, the slider,
 * rectangle geometry and the UI system's events. Each test opens its own PresentationHost before
 * building objects under a fresh Canvas(). Pointer tests queue input on host.Input, call
 * host.Step() so that the UI handles it, then read the control or what a listener recorded;
 * geometry tests ask for rectangles directly, without a step. Sizes are in reference pixels but
 * pointer positions are in screen pixels, so at 540 x 960 a size halves on its way to the screen.
 */
namespace Engine.Tests;

public class UITests
{
    /// <summary>A canvas on the 540 x 960 headless screen: reference pixels are half-size screen pixels.</summary>
    private static GameObject Canvas()
    {
        var go = new GameObject("Canvas");
        go.AddComponent<Canvas>();
        RectTransform.Of(go);
        return go;
    }

    /// <summary>
    /// The anchor is a fraction of the parent, so (0.5, 0.5) centres the button. A later call under
    /// the same parent makes a later sibling, which the overlap test depends on.
    /// </summary>
    private static (Button button, RectTransform rect) MakeButton(Transform parent, Vector2 anchor, Vector2 size)
    {
        var go = new GameObject("Button", parent);
        var rt = RectTransform.Of(go);
        rt.Place(anchor, size);
        go.AddComponent<Image>();
        return (go.AddComponent<Button>(), rt);
    }

    /// <summary>
    /// The button covers 200 x 100 screen pixels round (270, 480): x from 170 to 370, y from 430 to
    /// 530. The fraction 0.5 lands in its middle, while 0.9 gives (486, 864), well outside.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, true, true)]    // press and release on it
    [InlineData(0.5f, 0.5f, 0.9f, 0.9f, true, false)]   // released elsewhere
    [InlineData(0.9f, 0.9f, 0.5f, 0.5f, true, false)]   // pressed elsewhere
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, false, false)]  // not interactable
    public void A_click_is_a_press_and_release_on_an_interactable_button(float px, float py, float rx, float ry, bool interactable, bool clicked)
    {
        using var host = new PresentationHost();
        var (button, _) = MakeButton(Canvas().transform, new Vector2(0.5f, 0.5f), new Vector2(400, 200));
        button.interactable = interactable;
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        host.Input.PressAt(px * 540, py * 960);
        host.Step();
        // The move and the release are handled in the same step, so the release must be judged at
        // the new position.
        host.Input.MoveTo(new Vector2(rx * 540, ry * 960)).Release();
        host.Step();

        Assert.Equal(clicked ? 1 : 0, clicks);
    }

    /// <summary>
    /// Covers two ways of being switched off: the button's own flag cleared between press and
    /// release, then a CanvasGroup on its parent while the button's flag is on again.
    /// </summary>
    [Fact]
    public void A_button_switched_off_while_held_does_not_click()
    {
        using var host = new PresentationHost();
        var canvas = Canvas();
        var (button, _) = MakeButton(canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(400, 200));
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        host.Input.PressAt(270, 480);
        host.Step();
        // Proves the press was taken, so the zero below comes from the switch-off and not from a
        // miss.
        Assert.True(button.isPressed);
        button.interactable = false;
        host.Input.Release();
        host.Step();
        Assert.Equal(0, clicks);

        button.interactable = true;
        canvas.AddComponent<CanvasGroup>().interactable = false;
        host.Input.PressAt(270, 480).Release();
        host.Step();
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void The_topmost_button_takes_the_press()
    {
        using var host = new PresentationHost();
        var canvas = Canvas();
        var (under, _) = MakeButton(canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(400, 200));
        // The later sibling lies on top. Its 100 x 50 screen pixels sit wholly inside the other's
        // 200 x 100, and (270, 480) hits both.
        var (over, _) = MakeButton(canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(200, 100));
        int u = 0, o = 0;
        under.onClick.AddListener(() => u++);
        over.onClick.AddListener(() => o++);
        host.Input.PressAt(270, 480).Release();
        host.Step();
        Assert.Equal((0, 1), (u, o));
    }

    /// <summary>
    /// The offsets are screen pixels from the stick's centre, and the stick's radius on screen is
    /// 75. So -37.5 / 75 gives -0.5, and (300, 300) gives (4, 4), which is cut to length 1 as
    /// (0.7071, 0.7071).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(75f, 0f, 1f, 0f)]       // the right edge of a 300-reference-pixel stick
    [InlineData(0f, -37.5f, 0f, -0.5f)]
    [InlineData(300f, 300f, 0.7071f, 0.7071f)] // far outside: clamped to length 1
    public void Joystick_direction(float dx, float dy, float x, float y)
    {
        using var host = new PresentationHost();
        var go = new GameObject("Stick", Canvas().transform);
        RectTransform.Of(go).Place(new Vector2(0.5f, 0.5f), new Vector2(300, 300));
        go.AddComponent<Image>();
        var stick = go.AddComponent<Joystick>();
        Assert.Equal(Vector2.Zero, stick.Direction);

        host.Input.PressAt(270, 480);
        host.Step();
        host.Input.MoveTo(new Vector2(270 + dx, 480 + dy));
        host.Step();
        Assert.Equal(x, stick.Horizontal, 3);
        Assert.Equal(y, stick.Vertical, 3);

        host.Input.Release();
        host.Step();
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Theory]
    [InlineData(540, 960, 20, 20, true)]     // reference 1080 x 1920 at half size: the 100 x 100 corner box is 50 x 50 pixels
    [InlineData(540, 960, 49, 49, true)]
    [InlineData(540, 960, 51, 20, false)]
    [InlineData(1080, 1920, 99, 99, true)]
    [InlineData(1080, 1920, 101, 50, false)]
    public void Rectangle_contains_screen_point_on_a_scaled_canvas(int screenW, int screenH, float x, float y, bool inside)
    {
        using var host = new PresentationHost();
        RenderWorld.Current.ScreenWidth = screenW;
        RenderWorld.Current.ScreenHeight = screenH;
        var go = new GameObject("Corner", Canvas().transform);
        var rt = RectTransform.Of(go);
        // Anchors and pivot at zero pin the box's corner to the screen's origin, so it spans 0 to
        // 100 reference pixels on both axes.
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(100, 100);

        Assert.Equal(inside, RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(x, y)));
    }

    [Fact]
    public void Stretched_and_scaled_rectangles_land_where_they_are_drawn()
    {
        using var host = new PresentationHost();
        var canvas = Canvas();
        var zone = new GameObject("Zone", canvas.transform);
        var rt = RectTransform.Of(zone);
        rt.anchorMin = new Vector2(0, 0.25f);
        rt.anchorMax = new Vector2(1, 0.75f);
        rt.sizeDelta = new Vector2(-100, 0); // 50 reference pixels in from each side
        // Width is 1080 - 100 = 980 reference pixels, 490 on screen, centred on 270. Height is
        // half of 1920, 480 on screen, centred on 480.
        Assert.Equal((new Vector2(25, 240), new Vector2(515, 720)), rt.GetScreenRect());

        // Scaling works about the centre (270, 480): 490 x 480 becomes 245 x 240, and the
        // stretched child fills exactly that.
        zone.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        var child = new GameObject("Child", zone.transform);
        var crt = RectTransform.Of(child);
        crt.Stretch();
        Assert.Equal((new Vector2(147.5f, 360), new Vector2(392.5f, 600)), crt.GetScreenRect());
        // x = 100 lies in the zone's unscaled rectangle but not in the scaled one, so this fails
        // if the hit test ignores the parent's scale.
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(crt, new Vector2(100, 480)));
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(crt, new Vector2(150, 480)));

        // The anchors alone give 960 reference pixels, so the larger minimum of 1200 wins.
        zone.AddComponent<LayoutElement>().minHeight = 1200;
        Assert.Equal(300f, rt.GetScreenRect().max.Y - rt.GetScreenRect().min.Y, 3); // 1200 reference pixels at half size, scaled by half
    }

    [Fact]
    public void Slider_follows_the_drag_and_canvas_groups_multiply()
    {
        using var host = new PresentationHost();
        var canvas = Canvas();
        var go = new GameObject("Slider", canvas.transform);
        RectTransform.Of(go).Place(new Vector2(0.5f, 0.5f), new Vector2(800, 60));
        go.AddComponent<Image>();
        var slider = go.AddComponent<Slider>();
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        // The bar runs from 70 to 470 on screen, so x = 170 gives (170 - 70) / 400 = 0.25.
        host.Input.PressAt(270 - 100, 480); // 200 reference pixels left of the centre of 800
        host.Step();
        Assert.Equal(0.25f, slider.value, 4);
        // Far past the right end: the held slider still follows, and its value stops at 1.
        host.Input.MoveTo(new Vector2(2000, 480));
        host.Step();
        Assert.Equal(1f, slider.value);
        Assert.Equal(new[] { 0.25f, 1f }, seen);

        canvas.AddComponent<CanvasGroup>().alpha = 0.5f;
        go.AddComponent<CanvasGroup>().alpha = 0.5f;
        Assert.Equal(0.25f, CanvasGroup.AlphaOf(go));
    }

    [Fact]
    public void The_ui_system_tells_of_each_click_after_the_button_acted_and_of_presses_on_switched_off_buttons()
    {
        using var host = new PresentationHost();
        var canvas = Canvas().transform;
        // The buttons are 100 screen pixels wide round x = 135 and x = 405, so neither press can
        // reach the other.
        var (open, _) = MakeButton(canvas, new Vector2(0.25f, 0.5f), new Vector2(200, 200));
        var (locked, _) = MakeButton(canvas, new Vector2(0.75f, 0.5f), new Vector2(200, 200));
        locked.interactable = false;
        var seen = new List<string>();
        open.onClick.AddListener(() => seen.Add("listener"));
        // The listener and both handlers write to one list, so its order shows which ran first.
        var ui = UISystem.Of(host.Runtime);
        ui.ButtonClicked += b => seen.Add(b == open ? "clicked open" : "clicked ?");
        ui.PressRefused += s => seen.Add(s == locked ? "refused locked" : "refused ?");

        host.Input.PressAt(0.25f * 540, 480).Release();
        host.Step();
        host.Input.PressAt(0.75f * 540, 480).Release();
        host.Step();
        locked.Click(); // not interactable: no click by any route
        open.Click();   // keys and pads click through the same door

        // The refused press leaves one entry; locked.Click() adds none, not even a refusal.
        Assert.Equal(new[] { "listener", "clicked open", "refused locked", "listener", "clicked open" }, seen);
    }
}
