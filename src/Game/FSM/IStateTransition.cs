using System.Collections;

/// <summary>How a state change looks and how long it takes: a routine on the way out and one on the way in.</summary>
public interface IStateTransition
{
    IEnumerator Exit();
    IEnumerator Enter();
}
