/// <summary>
/// Aiming and the flight in a real window (run under xvfb-run -a): the screens must show over the
/// city, at the portrait size and after a resize to landscape. Set ROOFTOP_SHOTS to a folder to keep
/// the pictures.
/// </summary>
public sealed class FlightWindowTests
{
    /// <summary>Mean colour of a square of pixels around (x, y), y from the bottom.</summary>
    private static Color Sample(string png, Vector2 at, int half = 3)
    {
        var image = Raylib_cs.Raylib.LoadImage(png);
        try
        {
            float r = 0, g = 0, b = 0;
            var n = 0;
            for (var dy = -half; dy <= half; dy++)
            for (var dx = -half; dx <= half; dx++)
            {
                var x = Math.Clamp((int)at.X + dx, 0, image.Width - 1);
                var y = Math.Clamp(image.Height - 1 - (int)at.Y + dy, 0, image.Height - 1);
                var c = Raylib_cs.Raylib.GetImageColor(image, x, y);
                r += c.R; g += c.G; b += c.B; n++;
            }
            return new Color(r / n / 255f, g / n / 255f, b / n / 255f);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    private static Vector2 Centre(RectTransform rect)
    {
        var (lo, hi) = rect.GetScreenRect();
        return (lo + hi) / 2f;
    }

    private static float Brightness(Color c) => (c.r + c.g + c.b) / 3f;

    [WindowFact]
    public void Aiming_and_flight_screens_show_over_the_city_in_portrait_and_landscape()
    {
        using var game = GameTestHost.InWindow("flight", tipShown: true);
        var runtime = game.Runtime;
        var window = game.Window.Window;
        var rig = new ThrowRig(runtime, game.Scene, window.Step);

        void Shoot(string name) => game.Window.Shoot(name);
        string ShotPath(string name) => Path.Combine(game.Window.ShotsFolder, name + ".png");

        rig.BeginAiming();
        rig.Drag(new Vector2(-3, 4), frames: 20);
        var tip = SceneManager.GetActiveScene().GetRootGameObjects().Single(g => g.name == ThrowScreen.RootName)
            .transform.Find(ThrowScreen.TipText)!.GetComponent<RectTransform>()!;
        Shoot("aiming");
        // The tip's dark panel, not the sky, in the middle of its rectangle's lower edge.
        var (tipLo, tipHi) = tip.GetScreenRect();
        Assert.True(Brightness(Sample(ShotPath("aiming"), new Vector2((tipLo.X + tipHi.X) / 2f, tipLo.Y + 6))) < 0.35f, "no tip panel");

        rig.Flick(new Vector2(0, 30));
        rig.StepFrames(60);
        var screen = SceneManager.GetActiveScene().GetRootGameObjects().Single(g => g.name == FlightScreen.RootName);
        var stick = screen.GetComponentInChildren<Joystick>()!;
        var centre = Centre(stick.rectTransform);
        rig.Input.PressAt(centre);
        rig.StepFrames(1);
        rig.Input.DragTo(centre + new Vector2(400, 0));
        rig.StepFrames(20);
        Shoot("flight");
        // The knob is pulled right of the ring's middle: bright there, the ring's faint fill in the middle.
        var knob = Centre(stick.handle!);
        Assert.True(knob.X > centre.X + 10f, "the knob did not follow the finger");
        Assert.True(Brightness(Sample(ShotPath("flight"), knob)) > 0.8f, "no knob where the stick points");
        var hits = screen.transform.Find(FlightScreen.ScoresText)!.GetComponent<RectTransform>()!;
        var (hitsLo, hitsHi) = hits.GetScreenRect();
        Assert.True(hitsHi.Y <= 960 && hitsLo.Y > 700, "the hit counter is not at the top");

        Raylib_cs.Raylib.SetWindowSize(960, 540);
        rig.StepFrames(5);
        Shoot("flight-landscape");
        var (lo, hi) = stick.rectTransform.GetScreenRect();
        // In the bottom-right corner, below the middle of the screen where the item is.
        Assert.True(lo.Y >= 0 && hi.Y < 540 / 2f && lo.X > 960 / 2f && hi.X <= 960, $"the stick left its corner: {lo}..{hi}");
        (hitsLo, hitsHi) = hits.GetScreenRect();
        Assert.True(hitsHi.Y <= 540 && hitsLo.Y > 540 / 2f, $"the counter left the top: {hitsLo}..{hitsHi}");

        // The tip of an installation's first flight, on a screen of its own, back in portrait.
        Raylib_cs.Raylib.SetWindowSize(540, 960);
        rig.StepFrames(5);
        runtime.Prefs.DeleteKey(TipAnimation.prefsKey);
        var tipScreen = EngineObject.Instantiate(Resources.Load<Template>(LevelScene.FlightScreenPath));
        rig.StepFrames(70);
        Assert.Equal(0f, Time.timeScale);
        Shoot("flight-tip");
        var (panelLo, panelHi) = tipScreen.transform.Find(FlightScreen.Tip)!.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.True(Brightness(Sample(ShotPath("flight-tip"), new Vector2((panelLo.X + panelHi.X) / 2f, panelLo.Y + 8))) < 0.35f, "no tip panel");
        EngineObject.Destroy(tipScreen);
        rig.StepFrames(2);
        Assert.Equal(1f, Time.timeScale);
    }
}
