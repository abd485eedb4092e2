/*
 * Drives a state machine frame by frame on a headless host and checks the order and timing of its
 * calls in the journal its scripted states share. Building the machine already enters the first
 * state; Run then starts its routine on the owner, which goes as far as the first wait, and the
 * host's steps carry it on. Requests come from inside a state's routine, from a hook, or from the
 * test between two steps. Frame numbers in the expected entries count from the new host's frame 0.
 */
using System.Collections;

public sealed class StateMachineTests : IDisposable
{
    private readonly TestHost test = new();
    private readonly HeadlessHost host;
    private readonly List<string> journal = new();
    private readonly RoutineOwner owner;

    public StateMachineTests()
    {
        host = test.Host;
        owner = new GameObject("owner").AddComponent<RoutineOwner>();
    }

    public void Dispose() => test.Dispose();

    private Routine Run(StateMachine machine) => owner.StartRoutine(machine.Execute());

    /// <summary>
    /// Notes one step a frame, then requests and yields once more. The last entry is written only
    /// if the machine resumes this routine after the request, which the exact journal comparison
    /// would catch.
    /// </summary>
    private IEnumerator StepsThenRequest(ScriptedState s, int steps, IState next, IStateTransition transition)
    {
        for (var i = 0; i < steps; i++)
        {
            s.Note("step");
            yield return null;
        }
        s.Note("request");
        s.Request(next, transition);
        yield return null;
        s.Note("never");
    }

    [Fact]
    public void Simple_transition_spans_one_frame_out_and_one_in()
    {
        var b = new ScriptedState("B", journal);
        var a = new ScriptedState("A", journal);
        a.Body = s => StepsThenRequest(s, 1, b, new SimpleTransition());
        var machine = new StateMachine(a);
        Run(machine);
        host.StepFrames(4);

        Assert.Equal(new[]
        {
            "0:A.BeginEnter", "0:A.EndEnter", "0:A.step", // started outside a frame, runs to its first wait
            "1:A.request",                                  // yield passed on; exit half starts at the next resumption
            "3:A.EndExit", "3:B.BeginEnter",               // frame 2 was the exit half's one frame
            "4:B.EndEnter", "4:B.step",                     // frame 3 the enter half's; B's routine starts in the same frame
        }, journal);
        Assert.False(a.HasSubscribers);
    }

    [Fact]
    public void Second_request_before_the_machine_resumes_wins()
    {
        var b = new ScriptedState("B", journal);
        var c = new ScriptedState("C", journal);
        // A's routine ends at once, so both requests come from outside it, after frame 1 and
        // before frame 2 resumes the machine.
        var a = new ScriptedState("A", journal, s => Idle());
        var machine = new StateMachine(a);
        Run(machine);
        host.Step();
        a.Request(b, new SimpleTransition());
        a.Request(c, new SimpleTransition());
        host.StepFrames(4);

        Assert.Contains(journal, e => e.EndsWith("C.BeginEnter"));
        Assert.DoesNotContain(journal, e => e.Contains("B."));

        static IEnumerator Idle() { yield break; }
    }

    [Fact]
    public void Request_from_initial_BeginEnter_runs_after_EndEnter_and_never_advances_the_routine()
    {
        var b = new ScriptedState("B", journal);
        var a = new ScriptedState("A", journal);
        // Set before the machine is built, because the constructor calls BeginEnter. The machine
        // must have subscribed by then, since a request without a subscriber is lost.
        a.OnBeginEnter = () => a.Request(b, new SimpleTransition());
        var machine = new StateMachine(a);
        Assert.Equal(new[] { "0:A.BeginEnter", "0:A.EndEnter" }, journal);
        Run(machine);
        host.StepFrames(3);

        Assert.DoesNotContain(journal, e => e.Contains("A.step"));
        // Run finds the request waiting and starts the exit half in frame 0, so A leaves in frame
        // 1. A request from A's own routine costs one frame more, because that routine yields
        // first.
        Assert.Equal(new[] { "0:A.BeginEnter", "0:A.EndEnter", "1:A.EndExit", "1:B.BeginEnter", "2:B.EndEnter", "2:B.step", "3:B.step" }, journal);
    }

    [Fact]
    public void Finished_state_is_polled_until_a_later_event_request()
    {
        var b = new ScriptedState("B", journal);
        var a = new ScriptedState("A", journal, s => OnceThenDone(s));
        var machine = new StateMachine(a);
        Run(machine);
        host.StepFrames(5);
        Assert.DoesNotContain(journal, e => e.Contains("EndExit"));

        a.Request(b, new SimpleTransition()); // from an event between frames 5 and 6
        host.StepFrames(3);
        Assert.Contains("7:A.EndExit", journal); // exit half started at frame 6's resumption, took one frame
        Assert.Contains("8:B.EndEnter", journal);

        static IEnumerator OnceThenDone(ScriptedState s)
        {
            s.Note("step");
            yield return null;
        }
    }

    [Fact]
    public void Null_next_state_ends_the_machine_without_EndExit()
    {
        var a = new ScriptedState("A", journal);
        var machine = new StateMachine(a);
        var routine = Run(machine);
        host.Step();
        a.Request(null, new SimpleTransition());
        host.StepFrames(2);

        Assert.False(routine.IsRunning);
        Assert.False(a.HasSubscribers);
        Assert.DoesNotContain(journal, e => e.Contains("EndExit"));
    }

    [Fact]
    public void Request_without_transition_is_ignored()
    {
        var b = new ScriptedState("B", journal);
        var a = new ScriptedState("A", journal);
        Run(new StateMachine(a));
        host.Step();
        // Only the transition is missing here: a next state alone must not move the machine.
        a.Request(b, null!);
        host.StepFrames(3);
        Assert.DoesNotContain(journal, e => e.Contains("B."));
    }

    [Fact]
    public void Error_in_a_state_routine_ends_the_machine_and_is_logged()
    {
        var errors = new List<string>();
        using var _ = Log.Listen((level, line) => { if (level == LogLevel.Error) errors.Add(line); });
        var a = new ScriptedState("A", journal, s => Fails());
        var routine = Run(new StateMachine(a));
        host.StepFrames(2);

        Assert.False(routine.IsRunning);
        Assert.Contains(errors, e => e.Contains("state broke"));

        static IEnumerator Fails()
        {
            // The yield puts the throw into a stepped frame instead of into the call to Run.
            yield return null;
            throw new InvalidOperationException("state broke");
        }
    }
}
