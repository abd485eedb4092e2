/*
 * Records, in a list that several states can share, the calls a state machine makes on them and
 * the frame of each, so that a test can compare the whole sequence. An entry is written before the
 * matching hook runs, so whatever the hook does shows up after it. Request raises the event a
 * machine listens to.
 */
using System.Collections;

/// <summary>A state that writes every call into a shared journal, stamped with the frame.</summary>
internal sealed class ScriptedState : IState
{
    private readonly string name;
    private readonly List<string> journal;

    public ScriptedState(string name, List<string> journal, Func<ScriptedState, IEnumerator>? body = null)
    {
        this.name = name;
        this.journal = journal;
        Body = body ?? (_ => Forever());
    }

    public Func<ScriptedState, IEnumerator> Body { get; set; }
    public Action? OnBeginEnter { get; set; }
    public Action? OnEndEnter { get; set; }
    public event EventHandler<StateBeginExitEventArgs>? OnBeginExit;
    public bool HasSubscribers => OnBeginExit is not null;

    /// <summary>
    /// With no subscriber the request is dropped silently. Null arguments go through unchecked, and
    /// some tests rely on that.
    /// </summary>
    public void Request(IState? next, IStateTransition transition) =>
        OnBeginExit?.Invoke(this, new StateBeginExitEventArgs(next!, transition));

    public void Note(string what) => journal.Add($"{Time.frameCount}:{name}.{what}");

    public void BeginEnter() { Note("BeginEnter"); OnBeginEnter?.Invoke(); }
    public void EndEnter() { Note("EndEnter"); OnEndEnter?.Invoke(); }
    public void EndExit() => Note("EndExit");
    public IEnumerator Execute() => Body(this);

    private IEnumerator Forever()
    {
        while (true)
        {
            Note("step");
            yield return null;
        }
    }
}

/// <summary>Owns routines in tests.</summary>
internal sealed class RoutineOwner : Behaviour { }
