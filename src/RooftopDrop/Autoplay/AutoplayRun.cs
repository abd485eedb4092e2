using Engine;

namespace RooftopDrop.Autoplay;

/// <summary>
/// Plays a number of whole attempts and judges the run: every attempt finished within its time, no exception
/// anywhere (also the ones the engine only logs). Prints one line per finished attempt.
/// </summary>
public sealed class AutoplayRun : IInputSource, IDisposable
{
    /// <summary>The longest flight (a fall from the tallest tower) and a minute for the rest of an attempt.</summary>
    public const float AttemptTimeLimit = PhysicalObjectFlyState.MaxFlightDuration + 60f;
    // Game time stops while the time scale is 0 (the tip holds it there for seconds): frames bound that too.
    public const int AttemptFrameLimit = 60 * 60 * 4;

    private readonly Runtime runtime;
    private readonly int attempts;
    private readonly TextWriter output;

    public AutoplayRun(Runtime runtime, int attempts, int seed, TextWriter output)
    {
        this.runtime = runtime;
        this.attempts = attempts;
        this.output = output;
        Player = new AutoplayPlayer(runtime, seed);
        Player.AttemptFinished += Report;
        InputSystem.Of(runtime).Source = this;
        Log.ExceptionCaught += OnException;
    }

    public AutoplayPlayer Player { get; }

    /// <summary>Why the run failed, or null while it goes well.</summary>
    public string? Failure { get; private set; }

    public bool Finished => Failure is not null || Player.AttemptsFinished >= attempts;

    /// <summary>The player's input, read at the start of every frame; the run is judged there too.</summary>
    public void Read(InputFrame frame)
    {
        Judge();
        if (!Finished) Player.Read(frame);
    }

    public bool Rumble(float seconds, float strength) => false;

    private void Judge()
    {
        if (Finished) { runtime.QuitRequested = true; return; }
        var elapsed = runtime.Clock.Time - Player.AttemptStartTime;
        var frames = runtime.Clock.FrameCount - Player.AttemptStartFrame;
        if (elapsed > AttemptTimeLimit || frames > AttemptFrameLimit)
        {
            Failure = $"attempt {Player.AttemptsFinished + 1} did not finish within {AttemptTimeLimit:0} s of game time (the player was at {Player.Doing}, time scale {runtime.Clock.TimeScale})";
            runtime.QuitRequested = true;
        }
    }

    private void Report(AttemptReport report) => output.WriteLine(report.ToString());

    private void OnException(string context, Exception exception)
    {
        Failure ??= $"{context}: {exception.GetType().Name}: {exception.Message}";
        runtime.QuitRequested = true;
    }

    public void Dispose()
    {
        Log.ExceptionCaught -= OnException;
        Player.AttemptFinished -= Report;
    }
}
