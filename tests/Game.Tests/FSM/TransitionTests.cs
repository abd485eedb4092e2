using System.Collections;

public sealed class TransitionTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly RoutineOwner owner;

    public TransitionTests()
    {
        Log.ToStandardError = false;
        owner = new GameObject("owner").AddComponent<RoutineOwner>();
    }

    public void Dispose() => host.Dispose();

    /// <summary>Frames from the start of a run of both halves to its end.</summary>
    private int FramesToFinish(IStateTransition transition, int maxFrames = 1000)
    {
        var routine = owner.StartRoutine(Both(transition));
        var start = Time.frameCount;
        host.StepUntil(() => !routine.IsRunning, maxFrames);
        return Time.frameCount - start;

        static IEnumerator Both(IStateTransition t)
        {
            yield return t.Exit();
            yield return t.Enter();
        }
    }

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
        host.StepFrames(7);
        Assert.False(routine.IsRunning);
    }
}
