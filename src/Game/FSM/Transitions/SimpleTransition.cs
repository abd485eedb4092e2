using System.Collections;

/// <summary>One frame out, one frame in.</summary>
public class SimpleTransition : IStateTransition
{
    public IEnumerator Exit()
    {
        yield return null;
    }

    public IEnumerator Enter()
    {
        yield return null;
    }
}
