/*
 * Measures how many frames the exit and enter halves of the transitions take, and what a screen
 * fade does to its cover image on the way. The timed tests start the halves as a routine on an
 * owner object and step the host until the routine ends or a frame limit is met. Where the frame
 * length matters, the host's Delta is set before the start, so that seconds turn into known frame
 * counts.
 */
using System.Collections;

public sealed class TransitionTests : IDisposable
{
    private readonly TestHost test = new();
    private readonly HeadlessHost host;
    private readonly RoutineOwner owner;

    public TransitionTests()
    {
        host = test.Host;
        owner = new GameObject("owner").AddComponent<RoutineOwner>();
    }

    public void Dispose() => test.Dispose();

    /// <summary>Frames from the start of a run of both halves to its end.</summary>
    private int FramesToFinish(IStateTransition transition, int maxFrames = 1000)
    {
        var routine = owner.StartRoutine(Both(transition));
        // Starting a routine runs it to its first wait without advancing the frame count, so this
        // is still the starting frame.
        var start = Time.frameCount;
        host.StepUntil(() => !routine.IsRunning, maxFrames);
        return Time.frameCount - start;

        static IEnumerator Both(IStateTransition t)
        {
            yield return t.Exit();
            yield return t.Enter();
        }
    }

    /// <summary>
    /// In the last row 1 s is exactly 4 frames of 0.25 s, so the wait ends in the 4th and the way
    /// in makes 5.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 0f, 2)]       // a zero wait still takes a frame, then one more for the way in
    [InlineData(0.02f, 0.25f, 14)]   // 0.25 s = 12.5 frames of 0.02: resumes in the 13th, then one more
    [InlineData(0.25f, 1f, 5)]
    public void Delayed_transition_waits_its_interval_then_one_frame(float delta, float interval, int frames)
    {
        host.Delta = delta;
        Assert.Equal(frames, FramesToFinish(new DelayedTransition(interval)));
    }

    [Fact]
    public void Simple_transition_takes_two_frames() => Assert.Equal(2, FramesToFinish(new SimpleTransition()));

    [Fact]
    public void Time_scale_zero_holds_a_delayed_transition()
    {
        Time.timeScale = 0f;
        var routine = owner.StartRoutine(new DelayedTransition(0.1f).Exit());
        host.StepFrames(100);
        Assert.True(routine.IsRunning);
        Time.timeScale = 1f;
        // Seven frames cover the 0.1 s only while the host's default frame is at least about
        // 0.0143 s long.
        host.StepFrames(7);
        Assert.False(routine.IsRunning);
    }
}

public sealed class ScreenFadeTransitionTests : IDisposable
{
    private readonly GameTestHost game = new(new RuntimeOptions(), withDataDirectory: false, load: false);
    private readonly HeadlessHost host;
    private readonly RoutineOwner owner;

    public ScreenFadeTransitionTests()
    {
        host = game.Host;
        host.Delta = 0.25f;
        owner = new GameObject("owner").AddComponent<RoutineOwner>();
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Works only once a ScreenFadeTransition has been built, since its constructor puts the cover
    /// in the scene. The tests take the image before the routine starts, as the fade destroys it at
    /// the end.
    /// </summary>
    private static Image Cover() =>
        EngineObject.FindFirstObjectByType<Canvas>()!.transform.Find(ScreenFadeTransition.CoverName)!.GetComponent<Image>()!;

    [Fact]
    public void Cover_fades_in_then_out_in_frame_steps_and_is_destroyed()
    {
        var fade = new ScreenFadeTransition(2f);
        var cover = Cover();
        var alphas = new List<float>();
        var routine = owner.StartRoutine(Both(fade, cover, alphas));
        host.StepUntil(() => !routine.IsRunning, 20);
        // One more frame, so the cover need not be gone in the very frame in which the routine
        // ends.
        host.Step();

        // 1 s each half at 0.25 s a frame: written at 0, 0.25, 0.5, 0.75; the step at 1 s writes nothing.
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f, 1f, 0.75f, 0.5f, 0.25f }, alphas);
        Assert.True(cover.IsDestroyed);
    }

    [Fact]
    public void Zero_fade_time_writes_no_alpha_and_still_removes_the_cover()
    {
        var fade = new ScreenFadeTransition(0f);
        var cover = Cover();
        // An alpha that is neither 0 nor 1 shows up a write of either end value.
        cover.color = cover.color with { a = 0.4f };
        var routine = owner.StartRoutine(Halves(fade));
        host.StepUntil(() => !routine.IsRunning, 5);
        Assert.Equal(0.4f, cover.color.a);
        host.Step();
        Assert.True(cover.IsDestroyed);
    }

    [Fact]
    public void Missing_template_fails_in_the_constructor()
    {
        using var bare = new HeadlessHost();
        Assert.Throws<ResourceException>(() => new ScreenFadeTransition(1f));
    }

    private static IEnumerator Halves(IStateTransition t)
    {
        yield return t.Exit();
        yield return t.Enter();
    }

    /// <summary>Runs both halves and notes the alpha after every step that yielded.</summary>
    private static IEnumerator Both(ScreenFadeTransition t, Image cover, List<float> alphas)
    {
        // Moves the halves by hand to read the alpha right after each step. When the exit half
        // ends, the loop enters the other half in the same frame, so 0.75 is followed directly by
        // 1.
        foreach (var half in new[] { t.Exit(), t.Enter() })
        {
            while (half.MoveNext())
            {
                alphas.Add(cover.color.a);
                yield return half.Current;
            }
        }
    }
}
