/// <summary>The flight screen's tip: once per installation, holding the game still for 3 s of real time.</summary>
public sealed class TipAnimationTests : IDisposable
{
    private readonly GameTestHost game = new(new RuntimeOptions(), load: false);
    private readonly HeadlessHost host;

    public TipAnimationTests() => host = game.Host;

    public void Dispose() => game.Dispose();

    private static CanvasGroup ShowScreen()
    {
        var screen = EngineObject.Instantiate(Resources.Load<Template>(LevelScene.FlightScreenPath));
        return screen.transform.Find(FlightScreen.Tip)!.GetComponent<CanvasGroup>()!;
    }

    private sealed record Timeline(float StoppedFor, float MaxAlpha, float LastAlpha, float LastScale, float TotalSeconds);

    /// <summary>Steps until the tip has shown and gone (or 10 s), watching the time scale and the opacity.</summary>
    private Timeline Watch(CanvasGroup tip)
    {
        // The value -1 means "not seen yet", so each stamp is taken only once. Both use unscaled
        // time, because scaled time stands still while the time scale is 0.
        float stoppedAt = -1f, resumedAt = -1f, maxAlpha = 0f;
        var start = Time.unscaledTime;
        for (var i = 0; i < 600; i++)
        {
            host.Step();
            maxAlpha = MathF.Max(maxAlpha, tip.alpha);
            if (Time.timeScale == 0f && stoppedAt < 0f) stoppedAt = Time.unscaledTime;
            // The scale is also above 0 before the stop, so a resume counts only once a stop has
            // been stamped.
            if (Time.timeScale > 0f && stoppedAt >= 0f && resumedAt < 0f) resumedAt = Time.unscaledTime;
            // Waiting for a scale of exactly 1 keeps the return to full speed inside the measured
            // total.
            if (resumedAt >= 0f && Time.timeScale == 1f) break;
        }
        // A game that never stopped gives 0, and one that stopped but never resumed gives a
        // negative number, so the callers' check for 3 s fails in both cases.
        var stopped = stoppedAt < 0f ? 0f : resumedAt - stoppedAt;
        return new Timeline(stopped, maxAlpha, tip.alpha, Time.timeScale, Time.unscaledTime - start);
    }

    [Fact]
    public void Tip_shows_once_per_installation_and_again_after_the_preferences_are_erased()
    {
        var first = ShowScreen();
        Assert.Equal(0f, first.alpha);
        var shown = Watch(first);
        // Both numbers are rounded to one decimal place, which leaves room for a few frames either
        // way.
        Assert.Equal(3f, shown.StoppedFor, 1);
        Assert.True(shown.MaxAlpha >= 1f, $"faded in only to {shown.MaxAlpha}");
        Assert.Equal((0f, 1f), (shown.LastAlpha, shown.LastScale));
        // About 1 s in, 3 s held, about 2 s out.
        Assert.InRange(shown.TotalSeconds, 5.5f, 6.5f);
        Assert.Equal(1, Prefs.GetInt(TipAnimation.prefsKey));
        EngineObject.Destroy(first.transform.root.gameObject);

        var second = ShowScreen();
        // At 60 steps a second this watches for 2 s, longer than the fade in of about 1 s, so a
        // repeated tip would show up as opacity or a slowed game.
        for (var i = 0; i < 120; i++)
        {
            host.Step();
            Assert.Equal((0f, 1f), (second.alpha, Time.timeScale));
        }
        EngineObject.Destroy(second.transform.root.gameObject);

        Prefs.DeleteAll();
        var third = ShowScreen();
        Assert.Equal(3f, Watch(third).StoppedFor, 1);
    }

    [Fact]
    public void Screen_gone_before_the_tip_ends_gives_the_game_its_speed_back()
    {
        var tip = ShowScreen();
        // Half a second falls inside the fade in, when the game is slowed but not yet stopped.
        host.StepFrames(30);
        Assert.InRange(Time.timeScale, 0.01f, 0.99f);

        EngineObject.Destroy(tip.transform.root.gameObject);
        host.Step();
        Assert.Equal(1f, Time.timeScale);
        // Five more seconds cover the rest of the tip's usual course, so an animation that
        // outlived its screen would be caught changing the scale again.
        host.StepFrames(300);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void First_flight_of_an_installation_shows_the_tip()
    {
        using var f = new FlightFixture(tipShown: false);
        f.Rig.ThrowWith(new Vector2(0, 20));
        f.Rig.StepSeconds(2f);

        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(1, Prefs.GetInt(TipAnimation.prefsKey));
    }
}
