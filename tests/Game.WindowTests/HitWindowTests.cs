using RooftopDrop.Autoplay;

/// <summary>
/// A real attempt of the built-in player in a window (run under xvfb-run -a): the "+1" of a hit shows in
/// the flight's view, and the popup that ends the attempt names it, portrait and landscape. Set
/// ROOFTOP_SHOTS to a folder to keep the pictures.
/// </summary>
public sealed class HitWindowTests
{
    private const float Delta = 1f / 60f;

    [WindowFact]
    public void A_hit_shows_its_plus_one_in_the_flight_view_and_the_popup_names_the_throw_portrait_and_landscape()
    {
        var keep = Environment.GetEnvironmentVariable("ROOFTOP_SHOTS");
        var shots = keep ?? Directory.CreateTempSubdirectory("rooftop-hit-shots-").FullName;
        var data = Directory.CreateTempSubdirectory("rooftop-hit-window-").FullName;
        Log.ToStandardError = false;
        try
        {
            using var runtime = new Runtime(new RuntimeOptions { DataDirectory = data, Seed = 1 });
            // Stepped by a fixed time, so a busy machine plays the same flight; deaf to focus, which other test windows take.
            using var window = new WindowHost(runtime) { FixedDelta = Delta, FollowsFocus = false };
            GameContent.Install(runtime);
            using var run = new AutoplayRun(runtime, 1, 1, TextWriter.Null);
            run.Player.Buys = false;
            // The first flight's tip has its own pictures; here it would hold the hit still behind its panel.
            runtime.Prefs.SetInt(TipAnimation.prefsKey, 1);
            runtime.Scenes.LoadNow(0);
            var progress = new PlayerDataService();

            string Shoot(string name)
            {
                var path = Path.Combine(shots, name + ".png");
                window.Renderer.CaptureNextFrame(path);
                window.Step();
                Assert.True(window.Renderer.LastCaptureSaved, $"{path} was not written");
                return path;
            }

            bool Until(Func<bool> done, int frames)
            {
                for (var i = 0; i < frames; i++)
                {
                    if (done()) return true;
                    runtime.RunFrame(Delta);
                }
                return done();
            }

            Assert.True(Until(() => run.Player.Doing == "Flying" && progress.HitsCount > 0, 60 * 30), "no hit in the first attempt");
            Until(() => false, 5);
            Shoot("hit-540x960");
            var text = SceneManager.GetActiveScene().GetRootGameObjects().SelectMany(g => g.GetComponentsInChildren<TextMesh>())
                .First(t => t.gameObject.name == "Scores Text");
            Assert.Equal("+1", text.text);
            var onScreen = Camera.main!.WorldToScreenPoint(text.transform.position);
            Assert.True(onScreen.Z > 0f && onScreen.X is > 0f and < 540f && onScreen.Y is > 0f and < 960f,
                $"the +1 is at {onScreen}, out of the 540 x 960 view");

            var popup = () => SceneManager.GetActiveScene().GetRootGameObjects().FirstOrDefault(g => g.name == EndGamePopupScreen.RootName);
            // A flight that never lands ends once it stops coming lower (8 s), then the 1.25 s wait and the 4 s replay.
            Assert.True(Until(() => popup() is not null, 60 * 30), "no popup");
            // The player would collect at once: from here nobody touches anything.
            InputSystem.Of(runtime).Source = new ScriptedInput();
            Assert.True(Until(() => popup()!.transform.Find(EndGamePopupScreen.TotalBG)!.gameObject.activeSelf, 60 * 5), "no popup total");
            Until(() => false, 40);
            var title = popup()!.transform.Find(EndGamePopupScreen.HeaderText)!.GetComponent<Text>()!.text;
            Assert.Equal(ThrowVerdict.For(progress.HitsCount, progress.TargetDestroyed), title);
            Assert.NotEqual(ThrowVerdict.NoHits, title);

            foreach (var (w, h) in new[] { (540, 960), (1280, 720) })
            {
                Raylib_cs.Raylib.SetWindowSize(w, h);
                for (var i = 0; i < 3; i++) window.Step();
                Shoot($"hit-popup-{w}x{h}");
                var (lo, hi) = RectTransform.Of(popup()!.transform.Find(EndGamePopupScreen.HeaderText)!.gameObject).GetScreenRect();
                Assert.True(lo.X >= 0 && hi.X <= w && lo.Y >= 0 && hi.Y <= h, $"the title {lo}..{hi} leaves the {w} x {h} window");
            }
        }
        finally
        {
            if (keep is null) Directory.Delete(shots, recursive: true);
            Directory.Delete(data, recursive: true);
        }
    }
}
