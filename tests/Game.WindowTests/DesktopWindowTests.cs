/// <summary>
/// A whole attempt by keyboard alone in a real window (run the tests under xvfb-run -a), with the menu, the
/// items panel, the reset question, the settings panel, the throw, the pause overlay, the flight and the popup
/// looked at in portrait, landscape and wide, short windows, every one clear of the banner. Set
/// ROOFTOP_SHOTS to a folder to keep the pictures; 1920 x 1080 is shot when the display is that large.
/// </summary>
public sealed class DesktopWindowTests
{
    private const float Delta = 1f / 30f;
    private static readonly (int w, int h)[] Sizes = [(540, 960), (1280, 720), (1600, 600), (1920, 1080)];

    [WindowFact]
    public void Menu_settings_pause_and_popup_show_at_every_size_through_a_keyboard_attempt()
    {
        using var game = GameTestHost.InWindow("desktop", load: false);
        var runtime = game.Runtime;
        var window = game.Window.Window;
        var shots = game.Window.ShotsFolder;
        var input = game.Input;
        game.Load();
        var sizes = Sizes.Where(s => s.w <= Raylib_cs.Raylib.GetMonitorWidth(0) && s.h <= Raylib_cs.Raylib.GetMonitorHeight(0)).ToArray();
        Assert.Contains((1280, 720), sizes);

        void Frames(int n) { for (var i = 0; i < n; i++) window.Step(); }
        void Key(Key key) { input.PressKey(key); Frames(1); input.ReleaseKey(key); Frames(1); }
        GameObject? Root(string name) => SceneManager.GetActiveScene().GetRootGameObjects().FirstOrDefault(g => g.name == name && !g.IsDestroyed);
        void Each(string what, Action<int, int, Picture> check)
        {
            foreach (var (w, h) in sizes)
            {
                Raylib_cs.Raylib.SetWindowSize(w, h);
                Frames(4);
                var path = Path.Combine(shots, $"{what}-{w}x{h}.png");
                window.Renderer.CaptureNextFrame(path);
                window.Step();
                Assert.True(window.Renderer.LastCaptureSaved, $"{path} was not written");
                using var picture = new Picture(path);
                check(w, h, picture);
                ClearOfBanner(what, w, h);
            }
            Raylib_cs.Raylib.SetWindowSize(540, 960);
            Frames(3);
        }

        Frames(20);
        Assert.NotNull(Root(MenuScreen.RootName));
        // The stand-in's banner comes up a moment after the start, on the wall clock.
        for (var i = 0; i < 600 && BannerStrip() is null; i++) Frames(1);
        Assert.NotNull(BannerStrip());
        Key(Engine.Key.Down); // the keyboard is in use: the focus frame shows
        Key(Engine.Key.Up);
        Assert.Contains(Root(MenuScreen.RootName)!.GetComponentsInChildren<Image>(), i => i.name == FocusGroup.FrameName);
        Each("menu", (w, h, p) =>
        {
            Assert.True(p.Spread() > 0.2f, $"the menu at {w} x {h} is a flat picture");
            // The frame is drawn round the tip, in yellow, just outside its left edge.
            var (lo, hi) = Rect(Root(MenuScreen.RootName)!.transform.Find(MenuScreen.TipText)!);
            var yellow = Enumerable.Range(1, 14).Select(d => p.Colour(lo.X - d, (lo.Y + hi.Y) / 2f)).Any(c => c.R > 200 && c.G > 180 && c.B < 120);
            Assert.True(yellow, $"no focus frame beside the tip at {w} x {h}");
        });

        // The items panel, opened by its button and closed by Escape.
        var itemsButton = Root(MenuScreen.RootName)!.transform.Find(MenuScreen.ItemsCollectionButton)!.GetComponent<Button>()!;
        itemsButton.Click();
        Frames(20);
        Assert.True(Root(MenuScreen.RootName)!.transform.Find(MenuScreen.ItemsCollection)!.gameObject.activeSelf);
        Each("items", (w, h, p) => Assert.True(p.Spread() > 0.2f, $"the items panel at {w} x {h} is a flat picture"));
        Key(Engine.Key.Escape);
        Frames(30);

        Root(MenuScreen.RootName)!.transform.Find(MenuScreen.ResetButton)!.GetComponent<Button>()!.Click();
        Frames(2);
        Assert.NotNull(Root(ConfirmDialog.RootName));
        Each("reset", (w, h, p) => Assert.True(p.DarkCard(Root(ConfirmDialog.RootName)!), $"no reset question at {w} x {h}"));
        Key(Engine.Key.Enter); // the focus is on No
        Frames(2);
        Assert.Null(Root(ConfirmDialog.RootName));
        Assert.NotNull(Root(MenuScreen.RootName));

        Key(Engine.Key.Escape);
        Assert.NotNull(Root("Settings Panel"));
        Each("settings", (w, h, p) => Assert.True(p.DarkCard(Root("Settings Panel")!), $"no settings card at {w} x {h}"));
        Key(Engine.Key.Escape);
        Frames(2);
        Assert.Null(Root("Settings Panel"));

        Key(Engine.Key.Enter); // the tip has the focus: the throw
        Frames(20);
        Each("throw", (w, h, p) => Assert.True(p.Spread() > 0.2f, $"the throw at {w} x {h} is a flat picture"));
        Key(Engine.Key.Escape);
        Assert.NotNull(Root("Pause Overlay"));
        Each("pause", (w, h, p) => Assert.True(p.DarkCard(Root("Pause Overlay")!), $"no pause card at {w} x {h}"));
        Key(Engine.Key.Escape);
        Assert.Null(Root("Pause Overlay"));

        Key(Engine.Key.Enter); // the release: a straight throw
        Frames(5);
        var stick = EngineObject.FindFirstObjectByType<Joystick>();
        if (stick is not null) // a short fall may have landed already
            Each("flight", (w, h, p) =>
            {
                var (lo, hi) = RectTransform.Of(stick.gameObject).GetScreenRect();
                Assert.True(lo.X >= 0 && lo.Y >= 0 && hi.X <= w && hi.Y <= h, $"the stick {lo}..{hi} leaves the {w} x {h} window");
            });
        // A flight that never lands ends once it stops coming lower (8 s), then the replay and the popup: room for all of it at 60 fps.
        for (var i = 0; i < 2400 && Root("End Game Popup") is null; i++) Frames(1);
        Assert.NotNull(Root("End Game Popup"));
        // The window runs on the wall clock: wait for the reveal to end rather than count frames.
        var collect = Root("End Game Popup")!.transform.Find(EndGamePopupScreen.CollectButton)!.GetComponent<Button>()!;
        for (var i = 0; i < 600 && !collect.IsInteractable(); i++) Frames(1);
        Assert.True(collect.IsInteractable(), "the collect button never became active");
        Each("popup", (w, h, p) =>
        {
            var (lo, hi) = Rect(Root("End Game Popup")!.transform.Find("Popup")!);
            Assert.True(lo.X >= 0 && lo.Y >= 0 && hi.X <= w && hi.Y <= h, $"the popup {lo}..{hi} leaves the {w} x {h} window");
            Assert.True(p.Brightness(lo.X + 12f, (lo.Y + hi.Y) / 2f) > 0.85f, $"no paper at the popup's edge at {w} x {h}");
        });

        var loads = runtime.Scenes.LoadCount;
        Key(Engine.Key.Enter); // collect
        for (var i = 0; i < 120 && runtime.Scenes.LoadCount == loads; i++) Frames(1);
        Assert.True(runtime.Scenes.LoadCount > loads, "Enter did not collect");
    }

    [WindowFact]
    public void The_window_follows_the_fullscreen_setting_back_to_its_size_and_leaves_its_place_in_the_settings()
    {
        using var host = new WindowTestHost("desktop-fullscreen", width: 600, height: 700);
        host.Runtime.Settings.Fullscreen = true;
        host.StepFrames(5);
        Assert.Equal((Raylib_cs.Raylib.GetMonitorWidth(0), Raylib_cs.Raylib.GetMonitorHeight(0)), (Screen.width, Screen.height));
        host.Runtime.Settings.Fullscreen = false;
        host.StepFrames(5);
        Assert.Equal((600, 700), (Screen.width, Screen.height));
        host.Close();
        var saved = new UserSettings(host.DataDirectory).Window;
        Assert.Equal((600, 700), (saved?.Width, saved?.Height));
    }

    private static (Vector2 lo, Vector2 hi) Rect(Transform t) => RectTransform.Of(t.gameObject).GetScreenRect();

    /// <summary>The stand-in's banner strip while it shows.</summary>
    private static RectTransform? BannerStrip() =>
        UISystem.Of(Runtime.Current).AllCanvases.FirstOrDefault(c => c.name == "Banner Canvas" && c.isActiveAndEnabled)?.transform.Find("Banner Strip")?.GetComponent<RectTransform>();

    /// <summary>
    /// Every button, slider and picture of the game's own canvases lies above the banner and the room reserved
    /// for it; only what spans the whole width (a dim backdrop, the replay's bars) may reach under it.
    /// </summary>
    private static void ClearOfBanner(string what, int w, int h)
    {
        var strip = BannerStrip();
        Assert.True(strip is not null, $"no banner on the {what} screen at {w} x {h}");
        var top = MathF.Max(strip!.GetScreenRect().max.Y, BannerRunner.ReservedScreenHeight);
        Assert.True(BannerRunner.ReservedScreenHeight >= strip.GetScreenRect().max.Y, $"the reserved room is lower than the banner at {w} x {h}");
        foreach (var canvas in UISystem.Of(Runtime.Current).AllCanvases.Where(c => c.isActiveAndEnabled && c.sortingOrder < 4000).ToList())
        {
            var pieces = canvas.GetComponentsInChildren<Graphic>().Select(g => g.rectTransform)
                .Concat(canvas.GetComponentsInChildren<Selectable>().Select(c => c.rectTransform));
            foreach (var piece in pieces)
            {
                var (lo, hi) = piece.GetScreenRect();
                if (hi.X - lo.X >= w - 1f || hi.Y - lo.Y < 1f) continue;
                Assert.True(lo.Y >= top - 0.5f, $"'{piece.name}' ({lo.Y:0} px from the bottom) reaches under the banner ({top:0} px) on the {what} screen at {w} x {h}");
            }
        }
    }

    /// <summary>A saved frame read back; points are screen pixels with the origin at the bottom-left, as the UI has them.</summary>
    private sealed class Picture : IDisposable
    {
        private readonly Raylib_cs.Image image;

        public Picture(string path) => image = Raylib_cs.Raylib.LoadImage(path);

        public Raylib_cs.Color Colour(float x, float y) =>
            Raylib_cs.Raylib.GetImageColor(image, Math.Clamp((int)x, 0, image.Width - 1), Math.Clamp(image.Height - 1 - (int)y, 0, image.Height - 1));

        public float Brightness(float x, float y)
        {
            var c = Colour(x, y);
            return (c.R + c.G + c.B) / (3f * 255f);
        }

        /// <summary>The overlay's dark blue card shows just inside its left edge, half way up.</summary>
        public bool DarkCard(GameObject overlay)
        {
            var (lo, hi) = Rect(overlay.transform.Find("Card")!);
            var c = Colour(lo.X + 14f, (lo.Y + hi.Y) / 2f);
            return c.B > c.R + 20 && c.R < 80;
        }

        /// <summary>Brightest minus darkest of a coarse grid over the picture.</summary>
        public float Spread()
        {
            float lo = 1f, hi = 0f;
            for (var y = 0; y < image.Height; y += image.Height / 12)
            for (var x = 0; x < image.Width; x += image.Width / 8)
            {
                var b = Brightness(x, y);
                lo = MathF.Min(lo, b);
                hi = MathF.Max(hi, b);
            }
            return hi - lo;
        }

        public void Dispose() => Raylib_cs.Raylib.UnloadImage(image);
    }
}
