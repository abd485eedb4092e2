/*
 * Tests routines and delayed calls on one Owner component, stepping the host by hand at 0.1 s a
 * frame. The constructor creates the owner at frame 0, and each test starts its work there before
 * stepping. Mark and the Owner's methods prefix entries with the frame number, so an expected list
 * such as "0:begin", "3:real" fixes both the order and the frame of each resume. A wait ends on
 * the first frame at which enough time has passed, so 0.25 s takes three frames.
 */
using System.Collections;

namespace Engine.Tests;

public sealed class RoutineTests : RuntimeFixture
{
    private readonly List<string> marks = new();
    private readonly Owner host;

    public RoutineTests()
    {
        Host.Delta = 0.1f;
        host = new GameObject("owner").AddComponent<Owner>();
    }

    private void Mark(string what) => marks.Add($"{Time.frameCount}:{what}");

    /// <summary>
    /// The body does not run when this is called but when StartRoutine first advances it, so
    /// "begin" shows when the routine really started.
    /// </summary>
    private IEnumerator Waits(object? wait, string label = "resumed")
    {
        Mark("begin");
        yield return wait;
        Mark(label);
    }

    [Theory]
    [InlineData("null")]
    [InlineData("scaled 0")]
    public void A_routine_runs_to_its_first_wait_at_once_and_resumes_next_frame(string wait)
    {
        object? instruction = wait == "null" ? null : new WaitForSeconds(0f);

        var routine = host.StartRoutine(Waits(instruction));
        Assert.Equal(new[] { "0:begin" }, marks);
        // Steps past the resume so that a second one would show up as an extra mark.
        Host.StepFrames(3);

        Assert.Equal(new[] { "0:begin", "1:resumed" }, marks);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void A_scaled_wait_is_held_while_time_is_frozen_and_a_real_time_wait_is_not()
    {
        Time.timeScale = 0f;
        host.StartRoutine(Waits(new WaitForSeconds(0.25f), "scaled"));
        host.StartRoutine(Waits(new WaitForSecondsRealtime(0.25f), "real"));

        // With time frozen, the real-time wait still gains 0.1 s a frame and ends at frame 3,
        // while the scaled one gains nothing over all ten frames.
        Host.StepFrames(10);
        Assert.Equal(new[] { "0:begin", "0:begin", "3:real" }, marks);

        Time.timeScale = 1f;
        Host.StepFrames(5);
        Assert.Equal(new[] { "0:begin", "0:begin", "3:real", "13:scaled" }, marks); // 0.1 s a frame from frame 11 on
    }

    /// <summary>
    /// Covers two ways to wait on another routine. A yielded enumerator hands back within the frame
    /// it ends, so "inner ends" and "outer after inner" share frame 1. A routine started separately
    /// runs on its own: begun at frame 1 with 0.15 s to wait, it ends at frame 3, and its waiter
    /// goes on a frame later, at 4.
    /// </summary>
    [Fact]
    public void Nested_routines_run_inside_and_hand_back_to_their_parent()
    {
        IEnumerator Inner()
        {
            Mark("inner begins");
            yield return null;
            Mark("inner ends");
        }
        IEnumerator Outer()
        {
            Mark("outer begins");
            yield return Inner();
            Mark("outer after inner");
            yield return host.StartRoutine(Waits(new WaitForSeconds(0.15f), "other ends"));
            Mark("outer after other");
        }

        host.StartRoutine(Outer());
        Host.StepFrames(5);

        Assert.Equal(new[]
        {
            "0:outer begins", "0:inner begins",
            "1:inner ends", "1:outer after inner", "1:begin",
            "3:other ends", "4:outer after other",
        }, marks);
    }

    [Theory]
    [InlineData("destroy object")]
    [InlineData("destroy component")]
    [InlineData("deactivate object")]
    [InlineData("deactivate parent")]
    [InlineData("stop")]
    public void A_routine_stops_with_its_owner(string how)
    {
        var parent = new GameObject("parent");
        host.transform.SetParent(parent.transform);
        var routine = host.StartRoutine(Waits(new WaitForSeconds(0.15f))); // past the end of the frame a destroy waits for
        switch (how)
        {
            case "destroy object": EngineObject.Destroy(host.gameObject); break;
            case "destroy component": EngineObject.Destroy(host); break;
            case "deactivate object": host.gameObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            default: host.StopRoutine(routine); break;
        }
        // The wait would have ended at frame 2, so three frames are enough to catch a routine that
        // was not stopped. Switching the objects back on and stepping again then shows that a
        // stopped routine does not pick up where it left off.
        Host.StepFrames(3);
        // In the two destroy cases the owner is gone by now and must not be touched.
        if (host.IsAlive()) host.gameObject.SetActive(true);
        if (how == "deactivate parent") parent.SetActive(true);
        Host.StepFrames(3);

        Assert.False(routine.IsRunning);
        Assert.Equal(new[] { "0:begin" }, marks);
    }

    /// <summary>
    /// The counterpart of the deactivation cases above: a routine depends on its object being
    /// active, not on the component being enabled.
    /// </summary>
    [Fact]
    public void Disabling_only_the_component_leaves_its_routines_running()
    {
        var routine = host.StartRoutine(Waits(null));
        host.enabled = false;
        Host.Step();
        Assert.Equal(new[] { "0:begin", "1:resumed" }, marks);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void An_error_ends_that_routine_only_and_is_logged()
    {
        IEnumerator Fails()
        {
            yield return null;
            throw new InvalidOperationException("broken step");
        }
        // The exception comes up inside StartRoutine, on the first advance. It must be logged
        // there rather than reach the caller, who still gets a routine that is no longer running.
        IEnumerator FailsAtOnce()
        {
            throw new InvalidOperationException("broken start");
#pragma warning disable CS0162 // an iterator needs a yield
            yield break;
#pragma warning restore CS0162
        }

        var failing = host.StartRoutine(Fails());
        var failingAtOnce = host.StartRoutine(FailsAtOnce());
        var healthy = host.StartRoutine(Waits(new WaitForSeconds(0.2f)));
        Host.StepFrames(3);

        Assert.False(failing.IsRunning);
        Assert.False(failingAtOnce.IsRunning);
        Assert.Equal(new[] { "0:begin", "2:resumed" }, marks);
        Assert.Single(Errors, e => e.Contains("'owner'") && e.Contains("broken step"));
        Assert.Single(Errors, e => e.Contains("'owner'") && e.Contains("broken start"));
        Assert.False(healthy.IsRunning);
    }

    [Fact]
    public void Invoke_calls_once_after_the_delay_and_InvokeRepeating_keeps_calling()
    {
        host.Invoke(nameof(Owner.Ping), 0f);
        host.Invoke(nameof(Owner.Pong), 0.25f);
        // The first call is due at 0.1 s and the rest 0.2 s apart, giving frames 1, 3 and 5. The
        // next would fall on frame 7, so cancelling after frame 6 is what keeps it out of the
        // list.
        host.InvokeRepeating("Tick", 0.1f, 0.2f);
        Assert.True(host.IsInvoking("Tick"));

        Host.StepFrames(6);
        host.CancelInvoke("Tick");
        Host.StepFrames(4);

        Assert.Equal(new[] { "1:Ping", "1:Tick", "3:Pong", "3:Tick", "5:Tick" }, host.Calls);
        Assert.False(host.IsInvoking("Tick"));
        Assert.False(host.IsInvoking(nameof(Owner.Pong)));
    }

    [Fact]
    public void Invokes_end_when_the_component_is_destroyed_and_an_unknown_name_is_an_error()
    {
        host.InvokeRepeating("Tick", 0f, 0.1f);
        Host.Step();
        EngineObject.Destroy(host);
        Host.StepFrames(5);

        Assert.Equal(new[] { "1:Tick", "2:Tick" }, host.Calls); // the frame of the destroy still runs
        // An unknown name is refused at the Invoke call itself, with no frame stepped, and the
        // message names the method.
        var e = Assert.Throws<ArgumentException>(() => new GameObject("x").AddComponent<Owner>().Invoke("Nope", 0f));
        Assert.Contains("Nope", e.Message);
        // A repeat interval of zero is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => host.InvokeRepeating("Tick", 0f, 0f));
    }

    private sealed class Owner : Behaviour
    {
        public readonly List<string> Calls = new();
        public void Ping() => Calls.Add($"{Time.frameCount}:Ping");
        public void Pong() => Calls.Add($"{Time.frameCount}:Pong");
        /// <summary>
        /// Private, so the tests must give its name as a string, and the lookup by name has to find
        /// non-public methods too.
        /// </summary>
        private void Tick() => Calls.Add($"{Time.frameCount}:Tick");
    }
}
