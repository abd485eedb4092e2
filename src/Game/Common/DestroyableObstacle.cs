using Haldmoor;

/// <summary>
/// An obstacle built of rigid-body pieces that bursts apart when the thrown item hits it hard enough.
/// The pieces fly off, start being recorded for the replay, and after a moment settle as solid debris
/// on the debris layer, where the flight no longer takes them for ground.
/// </summary>
public class DestroyableObstacle : Behaviour, ITriggerEnterListener, ICollisionEnterListener, IReusable
{
    public Rigidbody[] childrenRbs = [];
    public List<Collider> childrenColliders = new();
    public DOTweenAnimation[] childrenTweenAnimations = [];
    public TrackableTransform[] childrenTrackableTransforms = [];
    public Collider? collider;
    public bool enableChildrenTrackableTransformOnStart;
    public float setTriggerToFalseTime = 1f;
    public float downForceModifier = 1f;
    public int explosionForce = 100;
    public int explosionRadius = 3;
    public float physicalObjectMagnitude;
    public bool destroySelf = true;

    /// <summary>Below this speed a solid knock leaves the obstacle whole.</summary>
    public const float MinBreakSpeed = 5f;

    /// <summary>Never broken: a break moves its pieces out, which its hierarchy shows; the knock's speed is kept here.</summary>
    public bool AsMade => physicalObjectMagnitude == 0f;

    protected override void Start()
    {
        childrenRbs = GetComponentsInChildren<Rigidbody>();
        childrenColliders = new List<Collider>(GetComponentsInChildren<Collider>());
        childrenTweenAnimations = GetComponentsInChildren<DOTweenAnimation>();
        // Disabled recorders too: the break is what switches them on.
        childrenTrackableTransforms = GetComponentsInChildren<TrackableTransform>(includeInactive: true);
        collider = GetComponent<Collider>();
        if (enableChildrenTrackableTransformOnStart)
            foreach (var t in childrenTrackableTransforms) t.enabled = true;
        if (collider is not null) childrenColliders.Remove(collider);
    }

    void ITriggerEnterListener.OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(GameTags.PhysicalObject)) return;
        physicalObjectMagnitude = ItemSpeed(other);
        Break();
    }

    void ICollisionEnterListener.OnCollisionEnter(Collision collision)
    {
        if (!collision.collider.CompareTag(GameTags.PhysicalObject)) return;
        var speed = ItemSpeed(collision.collider);
        if (speed < MinBreakSpeed) return;
        // The downward push of the pieces follows the speed of the knock that broke them, not that of an
        // earlier trigger pass (or 0 when there was none).
        physicalObjectMagnitude = speed;
        Break();
    }

    private static float ItemSpeed(Collider other) =>
        other.GetComponent<PhysicalObject>() is { } item ? item.moveRb.velocity.Length() : 0f;

    /// <summary>Each qualifying contact breaks again: the pieces are pushed again and settle later.</summary>
    private void Break()
    {
        var centre = transform.position;
        foreach (var rb in childrenRbs)
        {
            if (!rb.IsAlive()) continue;
            rb.transform.SetParent(null, worldPositionStays: true);
            rb.isKinematic = false;
            rb.useGravity = true;
            var r = Rng.Range(0.25f, 3f);
            var z = Rng.Range(3, 10);
            rb.AddForce(new Vector3(0f, -physicalObjectMagnitude * r * downForceModifier, z), ForceMode.Impulse);
            rb.AddExplosionForce(explosionForce, centre, explosionRadius, 0f);
        }
        foreach (var anim in childrenTweenAnimations)
            if (anim.IsAlive()) anim.DOKill();
        foreach (var t in childrenTrackableTransforms)
            if (t.IsAlive()) t.enabled = true;
        if (collider is not null) collider.isTrigger = true;
        Invoke(nameof(SetChildrenCollidersIsTriggerToFalse), setTriggerToFalseTime);
    }

    private void SetChildrenCollidersIsTriggerToFalse()
    {
        foreach (var c in childrenColliders)
        {
            if (!c.IsAlive()) continue;
            c.gameObject.layer = GameLayers.Debris;
            c.isTrigger = false;
        }
        if (destroySelf) Destroy(gameObject);
    }
}
