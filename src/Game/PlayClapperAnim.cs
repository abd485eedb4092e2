/// <summary>
/// After a finished attempt: clears the start-up flag (the bootstrap has read it already, it starts
/// first) and shows the clapper a moment later. At a reset or a new building type it does nothing.
/// </summary>
public class PlayClapperAnim : Behaviour
{
    /// <summary>The clapper animation, inactive until shown.</summary>
    public GameObject clapperObject = null!;
    /// <summary>Seconds of game time before it shows.</summary>
    public float time;

    protected override void Start()
    {
        if (!BootstrapState.NeedObservation) return;
        BootstrapState.NeedObservation = false;
        Invoke("SetActive", time);
    }

    public void SetActive() => clapperObject.SetActive(true);
}
