/*
 * Drives a CountingUnit through ScriptedEvents and checks when it loads, what the requester is
 * told and how long it pauses after failed loads. The tests raise the network's events by hand and
 * step the host's frames to let time pass. xUnit builds a new instance for each test case, so load
 * times and pauses start fresh.
 */
namespace Ads.Tests;

/// <summary>One unit's results, reloads and retries, with waits measured on the engine's real-time clock.</summary>
public sealed class AdUnitLogicTests : IDisposable
{
    /// <summary>
    /// A frame of 0.25 s divides each expected pause and is exact in binary, so the measured times
    /// can be compared without a tolerance.
    /// </summary>
    private readonly TestHost test = new(delta: 0.25f);
    private readonly ScriptedEvents events = new();
    private readonly CountingUnit unit;

    public AdUnitLogicTests()
    {
        var runner = new GameObject("Runner").AddComponent<RoutineRunner>();
        unit = new CountingUnit(events, runner);
    }

    public void Dispose() => test.Dispose();

    /// <summary>Fails one load at a time and measures the real seconds until the unit loads again.</summary>
    private float PauseAfterFailure()
    {
        // Earlier loads are dropped so that entry 0 is the retry caused by this failure.
        unit.LoadTimes.Clear();
        var from = Time.unscaledTime;
        events.LoadFailed();
        test.StepUntil(() => unit.LoadTimes.Count > 0, 1000, "a retry");
        return unit.LoadTimes[0] - from;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.1f)]
    [InlineData(0f)]
    public void Failed_loads_wait_1_2_4_8_16_32_64_64_seconds_of_real_time_whatever_the_time_scale(float timeScale)
    {
        Time.timeScale = timeScale;
        var pauses = Enumerable.Range(0, 8).Select(_ => PauseAfterFailure()).ToArray();
        // Each failure in a row doubles the pause until it stays at 64 s, which is 256 frames
        // here. The values must hold even at time scale 0, where scaled time stands still.
        Assert.Equal(new[] { 1f, 2f, 4f, 8f, 16f, 32f, 64f, 64f }, pauses);
    }

    [Fact]
    public void The_retry_wait_runs_on_while_the_game_is_paused()
    {
        Time.paused = true;
        events.LoadFailed();
        test.StepFrames(3); // 0.75 s
        Assert.Empty(unit.LoadTimes);
        // The fourth frame completes 4 x 0.25 = 1 s, the first pause.
        test.StepFrames(1);
        Assert.Single(unit.LoadTimes);
    }

    [Fact]
    public void A_successful_load_and_a_reset_return_the_pause_to_one_second()
    {
        // Two failures bring the next pause to 4 s, so the 1 s measured below can only come from
        // the successful load.
        PauseAfterFailure();
        PauseAfterFailure();
        events.Loaded();
        Assert.Equal(1f, PauseAfterFailure());
        Assert.Equal(2f, PauseAfterFailure());
        // The field is private and found by its name as text, so renaming it breaks this test at
        // run time and not at compile time.
        var timer = typeof(AdUnitLogic).GetField("_retryTimer", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        ((Corvanta.Ads.Common.RetryTimer)timer.GetValue(unit)!).Reset();
        Assert.Equal(1f, PauseAfterFailure());
    }

    [Fact]
    public void A_completed_show_answers_true_then_false_a_closed_one_only_false_and_each_starts_loads()
    {
        unit.Ready = true;
        var answers = new List<bool>();
        unit.Show(new AdUnitPlace("booster"), info => answers.Add(info.Success));
        Assert.Equal(1, unit.Shows);
        events.Finished();
        events.Hidden();
        // One completed ad calls the same callback twice, true at the finish and false at the
        // close, so a requester must not take the false as a withdrawal.
        Assert.Equal(new[] { true, false }, answers);
        Assert.Equal(2, unit.LoadTimes.Count);

        answers.Clear();
        unit.Show(new AdUnitPlace("booster"), info => answers.Add(info.Success));
        events.Hidden();
        Assert.Equal(new[] { false }, answers);
        // The callback outlives the close: a late display failure still answers it with false.
        events.DisplayFailed();
        Assert.Equal(new[] { false, false }, answers);
    }

    [Fact]
    public void A_show_while_not_ready_neither_shows_nor_answers_and_the_next_show_takes_its_place()
    {
        var first = new List<AdShowInfo>();
        var second = new List<AdShowInfo>();
        unit.Show(new AdUnitPlace("first"), first.Add);
        Assert.Equal(0, unit.Shows);
        unit.Ready = true;
        unit.Show(new AdUnitPlace("second"), second.Add);
        // Only the second place hears the result, since a request made while not ready is dropped
        // and not queued.
        events.Finished();
        Assert.Empty(first);
        var answer = Assert.Single(second);
        Assert.Equal("second", answer.From.StringValue);
        Assert.Equal("unit", answer.Key.StringValue);
        Assert.Equal("second", unit.UnitPlace!.StringValue);
    }

    [Fact]
    public void Events_before_any_show_only_start_a_load_and_revenue_and_clicks_do_nothing()
    {
        events.Hidden();
        events.Finished();
        Assert.Equal(2, unit.LoadTimes.Count);
        events.RevenuePaid();
        events.Clicked();
        Assert.Equal(2, unit.LoadTimes.Count);
        var loaded = 0;
        unit.Loaded += () => loaded++;
        events.Loaded();
        Assert.Equal(1, loaded);
    }
}
