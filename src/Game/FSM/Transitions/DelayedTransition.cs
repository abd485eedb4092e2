using System.Collections;

/// <summary>Waits <c>interval</c> seconds of scaled game time on the way out, one frame on the way in.</summary>
public class DelayedTransition : IStateTransition
{
    private readonly float interval;

    public DelayedTransition(float interval)
    {
        this.interval = interval;
    }

    public IEnumerator Exit()
    {
        yield return new WaitForSeconds(interval);
    }

    public IEnumerator Enter()
    {
        yield return null;
    }
}
