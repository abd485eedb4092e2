/// <summary>The burst's moment of slow motion: real time for the eye, game time for every rule.</summary>
public sealed class SlowMotionTests : IDisposable
{
    private readonly TestHost test = new();

    public SlowMotionTests()
    {
        test.Runtime.Scenes.Register(0, _ => { });
        test.Runtime.Scenes.LoadNow(0);
    }

    public void Dispose()
    {
        Time.timeScale = 1f;
        test.Dispose();
    }

    [Fact]
    public void The_clock_drops_at_once_holds_then_eases_back_to_full_speed_in_real_time()
    {
        var moment = SlowMotion.Play(0.3f, hold: 0.2f, easeOut: 0.3f);
        Assert.NotNull(moment);
        Assert.Equal(0.3f, Time.timeScale);
        var start = Time.unscaledTime;
        var last = 0.3f;
        while (Time.unscaledTime - start < 0.19f)
        {
            test.Host.Step();
            Assert.Equal(0.3f, Time.timeScale);
        }
        while (Time.unscaledTime - start < 0.6f)
        {
            test.Host.Step();
            Assert.True(Time.timeScale >= last, "the clock slowed again on its way back");
            last = Time.timeScale;
        }

        Assert.Equal(1f, Time.timeScale);
        Assert.False(moment!.IsAlive());
    }

    [Fact]
    public void It_never_takes_a_stopped_clock_nor_undoes_one_stopped_meanwhile()
    {
        // The tip holds the game still: no slow motion starts.
        Time.timeScale = 0f;
        Assert.Null(SlowMotion.Play(0.3f, 0.2f, 0.3f));
        Assert.Equal(0f, Time.timeScale);

        // The tip stops the game during the moment: the clock is the tip's from then on.
        Time.timeScale = 1f;
        var moment = SlowMotion.Play(0.3f, 0.2f, 0.3f);
        test.Host.Step();
        Time.timeScale = 0f;
        test.Host.StepFrames(60);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(moment!.IsAlive());
    }

    [Fact]
    public void A_scene_that_goes_mid_moment_gives_the_game_its_speed_back()
    {
        SlowMotion.Play(0.3f, 0.2f, 0.3f);
        test.Host.Step();
        test.Runtime.Scenes.LoadNow(0);
        test.Host.Step();
        Assert.Equal(1f, Time.timeScale);
    }
}
