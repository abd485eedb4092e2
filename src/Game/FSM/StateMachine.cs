using System.Collections;

/// <summary>
/// Exactly one current state. A request noticed at a resumption runs the transition's exit half, ends
/// the old state, begins the new one, runs the enter half, then advances the new state's routine.
/// </summary>
public class StateMachine : IStateMachine
{
    private IState state = null!;
    private IState? nextState;
    private IStateTransition? transition;
    private bool abandoned;

    public StateMachine(IState initialState)
    {
        State = initialState;
        initialState.EndEnter();
    }

    /// <summary>The state entered last (during a transition, the one being left until its exit half is done).</summary>
    public IState CurrentState => state;

    private IState State
    {
        set
        {
            state = value;
            value.OnBeginExit += HandleStateBeginExit;
            value.BeginEnter();
        }
    }

    public IEnumerator Execute()
    {
        while (true)
        {
            var routine = state.Execute();
            try
            {
                // A pending request stops the state's routine before its next step; it is dropped unfinished.
                while (transition is null && routine.MoveNext()) yield return routine.Current;
            }
            finally
            {
                (routine as IDisposable)?.Dispose();
            }

            while (transition is null) yield return null;

            state.OnBeginExit -= HandleStateBeginExit;
            if (nextState is null) yield break;

            var exit = transition.Exit();
            try
            {
                while (exit.MoveNext()) yield return exit.Current;
            }
            finally
            {
                (exit as IDisposable)?.Dispose();
            }

            state.EndExit();
            State = nextState;
            nextState = null;

            var enter = transition.Enter();
            try
            {
                while (enter.MoveNext()) yield return enter.Current;
            }
            finally
            {
                (enter as IDisposable)?.Dispose();
            }

            transition = null;
            state.EndEnter();
        }
    }

    /// <summary>
    /// Ends the current state with its scene: a scene replaced in the middle of a state (a quit to the menu, a
    /// reset) never reaches that state's <see cref="IState.EndExit"/>, yet the state may be listening to run-long
    /// services, which would go on calling a state whose objects are gone. Once only; the machine runs no further.
    /// </summary>
    public void Abandon()
    {
        if (abandoned) return;
        abandoned = true;
        state.OnBeginExit -= HandleStateBeginExit;
        state.EndExit();
    }

    /// <summary>Stores the request; a second one before the machine acts replaces the first.</summary>
    public void HandleStateBeginExit(object? sender, StateBeginExitEventArgs e)
    {
        nextState = e.NextState;
        transition = e.Transition;
    }
}
