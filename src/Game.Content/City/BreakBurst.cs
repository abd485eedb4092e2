/// <summary>
/// A puff of dust and splinters where a breakable obstacle breaks, so the break reads at a glance beside
/// its pieces. It watches the same contacts the obstacle breaks on and plays once; the effect is let go
/// of first, because the obstacle itself is removed when its pieces settle.
/// </summary>
internal sealed class BreakBurst : Behaviour, ITriggerEnterListener, ICollisionEnterListener, IReusable
{
    public GameObject? burst;
    private bool played;

    public bool AsMade => !played;

    void ITriggerEnterListener.OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(GameTags.PhysicalObject)) Play();
    }

    void ICollisionEnterListener.OnCollisionEnter(Collision collision)
    {
        if (!collision.collider.CompareTag(GameTags.PhysicalObject)) return;
        var item = collision.collider.GetComponent<PhysicalObject>();
        if (item is not null && item.moveRb.velocity.Length() >= DestroyableObstacle.MinBreakSpeed) Play();
    }

    private void Play()
    {
        if (played || burst is null || !burst.IsAlive()) return;
        played = true;
        burst.transform.SetParent(null, worldPositionStays: true);
        burst.SetActive(true);
    }
}
