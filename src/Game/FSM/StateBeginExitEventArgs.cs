/// <summary>A state's request to change: where to go, and how.</summary>
public class StateBeginExitEventArgs : EventArgs
{
    public StateBeginExitEventArgs(IState nextState, IStateTransition transition)
    {
        NextState = nextState;
        Transition = transition;
    }

    /// <summary>The state to change to; null ends the machine.</summary>
    public IState NextState { get; }

    /// <summary>The transition to run; a request counts only when this is set.</summary>
    public IStateTransition Transition { get; }
}
