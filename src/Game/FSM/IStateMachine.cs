/*
 * Lets a caller drive a state machine as one resumable routine.
 */
using System.Collections;

public interface IStateMachine
{
    IEnumerator Execute();
}
