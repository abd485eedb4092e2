using Haldmoor;

/// <summary>
/// An explosive prop: goes off once when the thrown item touches it, pushing every body around it; in the
/// replay its effect shows up again at the recorded moment (the pushed bodies replay their own paths).
/// </summary>
public class ExplosionFXTrigger : Trackable, ITriggerEnterListener, ICollisionEnterListener
{
    public GameObject? explosion;
    public bool exploded;
    public float explosionForce = 200f;
    public float explosionRadius = 20f;
    public float explosionTime;
    public float recordTime;
    // Whether the effect was on live, kept when a playback first puts it off and given back on going idle.
    private bool liveKept;
    private bool liveOn;

    /// <summary>How far around the prop bodies are looked for; the force itself fades out at the radius.</summary>
    public const float SearchRadius = 500f;

    protected override void Start()
    {
        // The effect stays where it is whatever becomes of the prop.
        explosion?.transform.SetParent(null, worldPositionStays: true);
    }

    void ITriggerEnterListener.OnTriggerEnter(Collider other) => Touched(other);

    void ICollisionEnterListener.OnCollisionEnter(Collision collision) => Touched(collision.collider);

    private void Touched(Collider other)
    {
        if (exploded || !other.CompareTag(GameTags.PhysicalObject)) return;
        Explode();
    }

    private void Explode()
    {
        explosionTime = Time.time;
        exploded = true;
        if (explosion.IsAlive()) explosion!.SetActive(true);
        var centre = transform.position;
        // One push per collider found: a body with several colliders in reach is pushed once for each.
        foreach (var c in Physics.OverlapSphere(centre, SearchRadius))
            c.GetComponent<Rigidbody>()?.AddExplosionForce(explosionForce, centre, explosionRadius, 1f, ForceMode.Impulse);
    }

    public void MarkTime() => explosionTime = Time.time;

    public override void SetToIDLE()
    {
        if (!liveKept) return;
        liveKept = false;
        if (explosion.IsAlive()) explosion!.SetActive(liveOn);
    }

    public override void PrepareForRecord() => recordTime = Time.time;

    /// <summary>The playback starts without the effect; it comes on at its recorded moment.</summary>
    public override void PrepareForPlayback()
    {
        if (!explosion.IsAlive()) return;
        if (!liveKept)
        {
            liveKept = true;
            liveOn = explosion!.activeSelf;
        }
        explosion!.SetActive(false);
    }

    public override void RecordAt(float time) { }

    public override void PlaybackAt(float time)
    {
        // The effect being on is the mark that this playback has shown it; going idle puts it off.
        if (explosionTime < recordTime || time < explosionTime - recordTime || !explosion.IsAlive() || explosion!.activeSelf) return;
        explosion.SetActive(true);
    }

    public override void Seek(float time) { }
}
