using Haldmoor;

/// <summary>
/// The replay view and the end popup in a real window (run the tests under xvfb-run -a), portrait and
/// after a resize to landscape. Set ROOFTOP_SHOTS to a folder to keep the pictures.
/// </summary>
public sealed class EndgameWindowTests
{
    private const float Delta = 1f / 30f;

    [WindowFact]
    public void Replay_view_shows_the_landing_between_cinema_bars_portrait_and_landscape()
    {
        Play((runtime, window, shoot) =>
        {
            var item = Land(runtime);
            var replay = Scene(runtime).Resolve<ReplayState.Factory>().Create();
            replay.SetPhysicalObject(item);
            Start(replay);
            Frames(runtime, 30);

            foreach (var (w, h) in new[] { (540, 960), (960, 540) })
            {
                Resize(window, w, h);
                using var shot = shoot($"replay-{w}x{h}");
                // The bars are dark across the whole width at the top and bottom; the picture between is not.
                Assert.True(shot.Brightness(0.5f, 0.02f) < 0.15f, "no bar at the top");
                Assert.True(shot.Brightness(0.02f, 0.98f) < 0.15f, "no bar at the bottom");
                Assert.True(shot.Brightness(0.5f, 0.5f) > 0.2f, "the view between the bars is dark");
            }
        });
    }

    [WindowFact]
    public void End_popup_shows_the_counted_reward_in_portrait_landscape_and_narrow_windows()
    {
        Play((runtime, window, shoot) =>
        {
            var data = Scene(runtime).Resolve<AllServices>().PlayerDataService;
            data.HitsCount = 5;
            data.TargetDestroyed = true;
            Start(Scene(runtime).Resolve<EndGameState.Factory>().Create());
            Frames(runtime, 70); // past the whole reveal: the total and an active collect button
            var popup = Root(EndGamePopupScreen.RootName).transform;
            Assert.True(popup.Find(EndGamePopupScreen.TotalBG)!.gameObject.activeSelf);

            foreach (var (w, h) in new[] { (540, 960), (960, 540), (400, 960) })
            {
                Resize(window, w, h);
                using var shot = shoot($"popup-{w}x{h}");
                // The whole panel fits in the window: its paper shows near both its top and bottom edges.
                var (lo, hi) = RectTransform.Of(popup.Find("Popup")!.gameObject).GetScreenRect();
                Assert.True(lo.Y >= 0 && hi.Y <= h && lo.X >= 0 && hi.X <= w, $"the popup {lo}..{hi} leaves the {w} x {h} window");
                var left = shot.Brightness((lo.X + 12f) / w, 1f - (lo.Y + hi.Y) / 2f / h);
                var bottom = shot.Brightness((lo.X + hi.X) / 2f / w, 1f - (lo.Y + 5f) / h);
                Assert.True(left > 0.85f && bottom > 0.85f, $"no paper at the popup's edges in {w} x {h} (left {left}, bottom {bottom}; {shot.Size})");
            }
        });
    }

    [WindowFact]
    public void Collect_bursts_the_bills_and_the_next_scene_opens_with_the_clapper()
    {
        Play((runtime, window, shoot) =>
        {
            var input = new ScriptedInput();
            InputSystem.Of(runtime).Source = input;
            Start(Scene(runtime).Resolve<EndGameState.Factory>().Create());
            Frames(runtime, 60);
            var popup = Root(EndGamePopupScreen.RootName).transform;
            var (lo, hi) = RectTransform.Of(popup.Find(EndGamePopupScreen.CollectButton)!.gameObject).GetScreenRect();
            input.PressAt((lo + hi) / 2f);
            Frames(runtime, 1);
            input.Release();
            Frames(runtime, 8);
            using (var bills = shoot("bills"))
                Assert.True(popup.Find(EndGamePopupScreen.BillsBlast)!.gameObject.activeSelf);

            var loads = runtime.Scenes.LoadCount;
            for (var i = 0; i < 60 && runtime.Scenes.LoadCount == loads; i++) Frames(runtime, 1);
            Assert.True(runtime.Scenes.LoadCount > loads, "the scene was not reloaded");
            Frames(runtime, 13); // the clapper shows 0.25 s in, still open
            using var clapper = shoot("clapper");
            Assert.True(Root(ClapperScreen.RootName).activeSelf, "no clapper after the attempt");
            // The slate, dark, in the middle of the board.
            var board = RectTransform.Of(Root(ClapperScreen.RootName).transform.Find(ClapperScreen.Board)!.gameObject).GetScreenRect();
            Assert.True(clapper.Brightness((board.min.X + board.max.X) / 2f / 540f, 1f - (board.min.Y + board.max.Y * 2f) / 3f / 960f) < 0.3f, "no slate");
        });
    }

    private static DiContainer Scene(Runtime runtime) => InjectionSystem.For(runtime).SceneContainer!;

    /// <summary>A flight recorded by hand: down from the roof to the street in front of the tower, then the burst.</summary>
    private static PhysicalObject Land(Runtime runtime)
    {
        var item = (PhysicalObject)PhysicalObject.instance;
        var from = item.transform.position;
        var to = new Vector3(0f, 1f, 28f);
        Tracker.Instance!.Record();
        for (var i = 1; i <= 75; i++)
        {
            item.transform.position = Vector3.Lerp(from, to, MathF.Min(1f, i / 60f));
            runtime.RunFrame(Delta);
        }
        item.Destroy(true);
        return item;
    }

    private sealed class RoutineOwner : Behaviour { }

    private static void Start(IState initial)
    {
        var owner = new GameObject("Test Machine").AddComponent<RoutineOwner>();
        owner.StartRoutine(new StateMachine(initial).Execute());
    }

    private static void Frames(Runtime runtime, int n)
    {
        for (var i = 0; i < n; i++) runtime.RunFrame(Delta);
    }

    private static void Resize(WindowHost window, int w, int h)
    {
        Raylib_cs.Raylib.SetWindowSize(w, h);
        for (var i = 0; i < 3; i++) window.Step();
    }

    private delegate Picture Shoot(string name);

    private static GameObject Root(string name) =>
        SceneManager.GetActiveScene().GetRootGameObjects().Single(g => g.name == name);

    private static void Play(Action<Runtime, WindowHost, Shoot> scenario)
    {
        using var game = GameTestHost.InWindow("endgame");
        var window = game.Window.Window;
        window.Step(); // Game starts: the level is built
        Root("Game").SetActive(false);
        scenario(game.Runtime, window, name => new Picture(game.Window.Shoot(name)));
    }

    /// <summary>A saved frame, read back for a few pixel checks.</summary>
    private sealed class Picture : IDisposable
    {
        private readonly Raylib_cs.Image image;

        public Picture(string path) => image = Raylib_cs.Raylib.LoadImage(path);

        public (int, int) Size => (image.Width, image.Height);

        /// <summary>Mean of red, green and blue, 0 to 1, at a point given as fractions of the width and height (from the top).</summary>
        public float Brightness(float x, float y)
        {
            var c = Raylib_cs.Raylib.GetImageColor(image, (int)(x * (image.Width - 1)), (int)(y * (image.Height - 1)));
            return (c.R + c.G + c.B) / (3f * 255f);
        }

        public void Dispose() => Raylib_cs.Raylib.UnloadImage(image);
    }
}
