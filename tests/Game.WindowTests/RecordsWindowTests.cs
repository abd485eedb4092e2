/// <summary>
/// What an attempt leaves behind, in a real window (run the tests under xvfb-run -a): the clip saved from the
/// popup and the line at the foot that says where it went, the best under the menu's money and the STATS
/// panel, at every size the display holds. Set ROOFTOP_SHOTS to a folder to keep the pictures.
/// </summary>
public sealed class RecordsWindowTests
{
    private static readonly (int w, int h)[] Sizes = [(540, 960), (1280, 720), (1920, 1080)];

    [WindowFact]
    public void A_clip_saved_from_the_popup_the_menus_best_and_the_stats_panel_show_inside_the_window_at_every_size()
    {
        using var game = GameTestHost.InWindow("records", tipShown: true);
        var window = game.Window.Window;
        // Sizes larger than the first monitor are dropped. A 1280 x 720 display keeps just the
        // middle one, because 540 x 960 is too tall for it.
        var sizes = Sizes.Where(s => s.w <= Raylib_cs.Raylib.GetMonitorWidth(0) && s.h <= Raylib_cs.Raylib.GetMonitorHeight(0)).ToArray();
        void Frames(int n) { for (var i = 0; i < n; i++) window.Step(); }
        // The key stays down for one frame and up for the next, so the game gets a frame in which
        // to see each change.
        void Key(Key key) { game.Input.PressKey(key); Frames(1); game.Input.ReleaseKey(key); Frames(1); }
        // Looks in the active scene at every call, because loading replaces the root objects.
        // Destroyed objects are passed over, so null also means that a screen has gone.
        GameObject? Root(string name) => SceneManager.GetActiveScene().GetRootGameObjects().FirstOrDefault(g => g.name == name && !g.IsDestroyed);
        void Inside(Transform part, int w, int h, string what)
        {
            // The corners are in window pixels, and touching the edge still counts as inside.
            var (lo, hi) = RectTransform.Of(part.gameObject).GetScreenRect();
            Assert.True(lo.X >= 0 && lo.Y >= 0 && hi.X <= w && hi.Y <= h, $"{what} {lo}..{hi} leaves the {w} x {h} window");
        }
        // Resizes, waits four frames for the layout to follow, takes the picture and then checks,
        // so a failing size still leaves its picture behind.
        void Each(string what, Action<int, int> check)
        {
            foreach (var (w, h) in sizes)
            {
                Raylib_cs.Raylib.SetWindowSize(w, h);
                Frames(4);
                game.Window.Shoot($"{what}-{w}x{h}");
                check(w, h);
            }
            // Back to the starting size, so that the steps after this call run in the same window
            // whichever sizes were tried.
            Raylib_cs.Raylib.SetWindowSize(540, 960);
            Frames(3);
        }

        game.StepUntil(() => game.State is MenuState, 600, "the menu");
        Frames(10);
        game.StartFlightWithKeys(); // a straight throw
        // The frame limit turns a flight that never ends into a failed assertion below instead of
        // a hanging test.
        for (var i = 0; i < 2400 && Root(EndGamePopupScreen.RootName) is null; i++) Frames(1);
        Assert.NotNull(Root(EndGamePopupScreen.RootName));

        var clips = game.Scene.Resolve<ClipRecorder>();
        Assert.True(clips.CanSave, "the popup offers no clip");
        Key(Engine.Key.G);
        // Saving takes a number of frames, so the clip's path is polled. The path alone would not
        // prove much, hence the check for the file.
        for (var i = 0; i < 1200 && clips.LastSaved is null; i++) Frames(1);
        Assert.NotNull(clips.LastSaved);
        Assert.True(File.Exists(clips.LastSaved));
        var toast = EngineObject.FindFirstObjectByType<Toast>()!;
        Assert.StartsWith("clip saved to ", toast.Message);
        Each("clip-toast", (w, h) =>
        {
            // The message has to outlast the whole round of resizing, so its visibility is checked
            // again at each size.
            Assert.True(toast.Showing, $"the toast went before it could be read at {w} x {h}");
            Inside(toast.panel.transform, w, h, "the toast");
        });

        var collect = Root(EndGamePopupScreen.RootName)!.transform.Find(EndGamePopupScreen.CollectButton)!.GetComponent<Button>()!;
        // The button does not accept a press at once, and Enter sent too early would be lost.
        for (var i = 0; i < 600 && !collect.IsInteractable(); i++) Frames(1);
        // Read before Enter is pressed. The wait below needs a higher count as well as the menu
        // state, so it ends at the menu of the newly loaded scene.
        var loads = game.Runtime.Scenes.LoadCount;
        Key(Engine.Key.Enter); // collect
        for (var i = 0; i < 600 && (game.Runtime.Scenes.LoadCount == loads || game.State is not MenuState); i++) Frames(1);
        Assert.IsType<MenuState>(game.State);
        Frames(30);
        var best = Root(MenuScreen.RootName)!.transform.Find(MenuScreen.BestText)!;
        Assert.StartsWith("BEST ", best.GetComponent<Text>()!.text);
        Each("menu-best", (w, h) => Inside(best, w, h, "the best"));

        // The point is worked out from the button's present place, after the window has returned
        // to its first size.
        game.Input.PressAt(GameTestHost.Centre(Root(MenuScreen.RootName)!.transform.Find(MenuScreen.StatsButton)!.gameObject));
        Frames(1);
        game.Input.Release();
        Frames(10);
        var panel = Root("Stats Panel")!.transform;
        Each("stats", (w, h) => Inside(panel.Find(StatsPanel.CardName)!, w, h, "the stats card"));
        Key(Engine.Key.Escape);
        Frames(2);
        Assert.Null(Root("Stats Panel"));
    }
}
