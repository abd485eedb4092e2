/*
 * Runs a counting component and a tween, pauses for 120 frames, and compares the clocks and counts
 * before, during and after. Counter starts one wait in game time and one in unscaled time, and
 * lists those that ended. Frames last 1/60 s here, so the expected times follow from the number of
 * frames stepped.
 */
using System.Collections;

namespace Engine.Tests;

/// <summary>The clock's pause switch: game time and the game's real time stand still while frames go on.</summary>
public sealed class PauseTests : RuntimeFixture
{
    [Fact]
    public void A_pause_stops_game_and_real_time_fixed_steps_waits_and_tweens_but_not_updates_or_the_wall_clock()
    {
        var counter = new GameObject("counter").AddComponent<Counter>();
        var moved = new GameObject("moved");
        // SetUpdate(true) makes the tween ignore timeScale, so a zero scale alone would not stop
        // it. The pause has to.
        moved.transform.DOMove(new Vector3(10f, 0f, 0f), 1f).SetUpdate(true);
        Host.StepFrames(6); // 0.1 s
        // A scale other than 1 shows that pausing neither resets nor borrows timeScale, and it
        // halves the game time after the pause.
        Time.timeScale = 0.5f;
        var (time, unscaled, fixedSteps, updates, x) = (Time.time, Time.unscaledTime, counter.FixedSteps, counter.Updates, moved.transform.position.X);
        var wall = Time.realtimeSinceStartup;

        Time.paused = true;
        Host.StepFrames(120); // two seconds of frames
        Assert.Equal(time, Time.time);
        Assert.Equal(unscaled, Time.unscaledTime);
        Assert.Equal((0f, 0f), (Time.deltaTime, Time.unscaledDeltaTime));
        Assert.Equal(fixedSteps, counter.FixedSteps);
        Assert.Equal(x, moved.transform.position.X);
        // Two seconds of frames would have been enough to end both waits if either clock had
        // moved.
        Assert.Equal(Array.Empty<string>(), counter.Woken);
        Assert.Equal(updates + 120, counter.Updates);
        Assert.Equal(wall + 2f, Time.realtimeSinceStartup, 3);
        Assert.Equal(1f / 60f, Time.realDeltaTime, 5);
        Assert.Equal(0.5f, Time.timeScale);

        Time.paused = false;
        Host.Step(); // no burst of fixed steps for the paused seconds
        // The resumed frame adds 1/120 s of game time, less than the 0.02 s of a fixed step, so at
        // most one step can fall due.
        Assert.InRange(counter.FixedSteps - fixedSteps, 0, 1);
        Assert.Equal(time + 0.5f / 60f, Time.time, 5);
        Host.StepFrames(60);
        // After the pause, 61 frames bring unscaled time to about 1.12 s and game time to about
        // 0.61 s, past both waits. Sorting makes the check independent of which ended first.
        Assert.Equal(new[] { "game 0.5 s", "real 1 s" }, counter.Woken.Order());
    }

    private sealed class Counter : Behaviour
    {
        public int FixedSteps, Updates;
        public readonly List<string> Woken = new();

        protected internal override void Start()
        {
            StartRoutine(Wait(new WaitForSecondsRealtime(1f), "real 1 s"));
            StartRoutine(Wait(new WaitForSeconds(0.5f), "game 0.5 s"));
        }

        private IEnumerator Wait(object wait, string what)
        {
            yield return wait;
            Woken.Add(what);
        }

        protected internal override void FixedUpdate() => FixedSteps++;
        protected internal override void Update() => Updates++;
    }
}
