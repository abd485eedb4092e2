/*
 * Tests the TestHost that other tests run on: how it steps frames, plays pointer gestures, forces
 * random draws, captures the log and cleans up. A host is made first, and objects and log calls
 * that follow belong to it until it is disposed. Several checks therefore look at state both
 * inside the using block and after it, since disposing is part of what is tested.
 */
namespace Engine.Tests;

/// <summary>The shared test host: its stepping, gestures, draws, log capture and clean-up are what every test project leans on.</summary>
public sealed class TestHostTests
{
    /// <summary>Writes down where the pointer is and what its button did, each frame.</summary>
    private sealed class PointerLog : Behaviour
    {
        public readonly List<string> Frames = new();

        /// <summary>
        /// Reads the input during Update, so each entry is what a behaviour sees in that frame.
        /// Only button 0 is noted.
        /// </summary>
        protected internal override void Update()
        {
            var f = InputSystem.Of(Runtime.Current).Frame;
            Frames.Add($"{f.PointerPosition.X},{f.PointerPosition.Y}{(f.ButtonDown[0] ? " down" : "")}{(f.ButtonUp[0] ? " up" : "")}");
        }
    }

    [Fact]
    public void Press_drag_and_release_each_land_in_the_frames_they_step()
    {
        using var test = new TestHost();
        var log = new GameObject("pointer").AddComponent<PointerLog>();

        // The drag of (30, -6) over 3 frames moves the pointer by (10, -2) a frame. Press and
        // release take one frame each, the release at the point the drag reached, which makes five
        // entries.
        test.PressAt(new Vector2(10, 20)).DragBy(new Vector2(30, -6), frames: 3).Release();

        Assert.Equal(new[] { "10,20 down", "20,18", "30,16", "40,14", "40,14 up" }, log.Frames);
    }

    [Theory]
    [InlineData(0.02f, 1f, 50)]
    [InlineData(1f / 60f, 0.5f, 30)]
    [InlineData(0.02f, 0f, 0)]
    public void Advance_seconds_steps_the_frames_that_make_them_up(float delta, float seconds, int frames)
    {
        using var test = new TestHost(delta: delta);
        // The returned count and the clock must agree: 1 s at 0.02 is 50 frames, and 0 s steps
        // none.
        Assert.Equal(frames, test.AdvanceSeconds(seconds));
        Assert.Equal(frames, test.Runtime.Clock.FrameCount);
    }

    [Fact]
    public void Step_until_returns_the_frames_stepped_or_fails_naming_what_never_held()
    {
        using var test = new TestHost();
        Assert.Equal(5, test.StepUntil(() => test.Runtime.Clock.FrameCount >= 5, maxFrames: 10, "five frames"));
        var e = Assert.Throws<TimeoutException>(() => test.StepUntil(() => false, maxFrames: 3, "the door opening"));
        Assert.Contains("the door opening", e.Message);
    }

    [Fact]
    public void Log_lines_are_captured_and_the_data_directory_goes_with_the_host()
    {
        // Declared outside the block so that the path is still known once the host is gone.
        string directory;
        using (var test = new TestHost(withDataDirectory: true))
        {
            directory = test.DataDirectory;
            Log.Info("city generated");
            Log.Error("target missing");
            Assert.Equal(new[] { "target missing" }, test.Errors);
            Assert.Equal(new[] { "city generated" }, test.Infos);
            Assert.Equal(new[] { (LogLevel.Info, "city generated"), (LogLevel.Error, "target missing") }, test.Logged);
            Assert.True(Directory.Exists(directory));
        }
        Assert.False(Directory.Exists(directory));
    }

    [Fact]
    public void Seeded_draws_are_the_engine_own_and_forced_ones_take_over_until_cleared()
    {
        // A second generator with the same seed supplies the six values expected. Forced draws
        // come between the third and the fourth, so the lists match only if forcing uses up none
        // of the seeded sequence.
        var reference = new RandomGenerator(5);
        var expected = Enumerable.Range(0, 6).Select(_ => reference.Value).ToArray();
        using var test = new TestHost(new RuntimeOptions { Seed = 5 });
        var random = test.Runtime.Random;

        var drawn = new List<float> { random.Value, random.Value, random.Value };
        test.ForceDraws(_ => 0u);
        Assert.Equal(0f, random.Value);
        // A forced draw of 0 gives the bottom of the range.
        Assert.Equal(3, random.Range(3, 9));
        test.ForceDraws(null);
        drawn.AddRange(new[] { random.Value, random.Value, random.Value });

        Assert.Equal(expected, drawn);
    }

    private static int extraResets;

    [Fact]
    public void Every_host_puts_the_run_wide_switches_back_and_runs_the_registered_resets()
    {
        TestHost.AlsoReset(CountReset);
        Log.Enabled = false;
        Log.InfoEnabled = false;
        Log.ToStandardError = true;
        // The counter is static and other hosts may have raised it, so only the rise is checked:
        // one when the host is made and one when it is disposed.
        var before = extraResets;

        using (new TestHost())
        {
            Assert.True(Log.Enabled);
            Assert.True(Log.InfoEnabled);
            Assert.False(Log.ToStandardError);
            Assert.Equal(before + 1, extraResets);
            // Switched off once more, so that the check after the block shows that disposing
            // restores it too.
            Log.Enabled = false;
        }
        Assert.True(Log.Enabled);
        Assert.Equal(before + 2, extraResets);
    }

    private static void CountReset() => extraResets++;
}
