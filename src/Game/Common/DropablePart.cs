/// <summary>
/// A loose part (a sign, a pot, a panel) that drops off and scatters its pieces when falling debris,
/// tagged "Obstacle", touches it. The thrown item itself does not shake it loose.
/// </summary>
public class DropablePart : Behaviour, ITriggerEnterListener, ICollisionEnterListener, IReusable
{
    public Collider? collider;
    public Rigidbody? rb;
    public Rigidbody[] childrenRbs = [];
    public Collider[] childrenColliders = [];
    public bool selfNotTriggerOnHit;
    public bool ignoreGround;
    public int groundLayer;

    /// <summary>Its drop frees its body and moves it out of its obstacle, which the hierarchy shows: nothing else to keep.</summary>
    public bool AsMade => true;

    protected override void Start()
    {
        collider = GetComponent<Collider>();
        rb = GetComponent<Rigidbody>();
        childrenRbs = GetComponentsInChildren<Rigidbody>();
        childrenColliders = GetComponentsInChildren<Collider>();
        groundLayer = LayerMask.NameToLayer(GameLayers.GroundName);
    }

    void ITriggerEnterListener.OnTriggerEnter(Collider other)
    {
        if (!Counts(other)) return;
        if (selfNotTriggerOnHit && collider is not null) collider.isTrigger = false;
        if (rb is not null)
        {
            rb.isKinematic = false;
            rb.AddForce(new Vector3(0f, -2f, 0f), ForceMode.Impulse);
        }
        Scatter(maxUpwardPush: 100);
    }

    // Unlike a trigger pass, a knock gives the part no push down and its pieces a wider upward one.
    void ICollisionEnterListener.OnCollisionEnter(Collision collision)
    {
        if (!Counts(collision.collider)) return;
        if (rb is not null) rb.isKinematic = false;
        if (selfNotTriggerOnHit && collider is not null) collider.isTrigger = false;
        Scatter(maxUpwardPush: 200);
    }

    private bool Counts(Collider other)
    {
        if (ignoreGround && other.gameObject.layer == groundLayer) return false;
        return other.CompareTag(GameTags.Obstacle);
    }

    private void Scatter(int maxUpwardPush)
    {
        var centre = transform.position;
        foreach (var body in childrenRbs)
        {
            if (!body.IsAlive()) continue;
            body.isKinematic = false;
            var y = Rng.Range(70, maxUpwardPush);
            var z = Rng.Range(0, 5);
            body.AddForce(new Vector3(0f, y, z), ForceMode.Impulse);
            body.AddExplosionForce(80f, centre, 10f);
        }
        Invoke(nameof(SetChildrenCollidersIsTriggerToFalse), 1f);
        transform.SetParent(null, worldPositionStays: true);
    }

    private void SetChildrenCollidersIsTriggerToFalse()
    {
        foreach (var c in childrenColliders)
            if (c.IsAlive()) c.isTrigger = false;
    }
}
