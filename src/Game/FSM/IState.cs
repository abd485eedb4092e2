using System.Collections;

/// <summary>A game-flow state. It never switches states itself: it raises <see cref="OnBeginExit"/>.</summary>
public interface IState
{
    void BeginEnter();
    void EndEnter();
    IEnumerator Execute();
    event EventHandler<StateBeginExitEventArgs> OnBeginExit;
    void EndExit();
}
