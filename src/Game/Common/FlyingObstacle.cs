/// <summary>
/// A moving obstacle (a bird, a helicopter): flies straight ahead at a speed drawn when it starts and,
/// touched by the thrown item, leaves its hit effect where it was hit and is removed.
/// </summary>
public class FlyingObstacle : Behaviour, ITriggerEnterListener, ICollisionEnterListener
{
    public GameObject? hitPS;
    public float maxSpeed;
    public float minSpeed;
    public float speed;
    public Vector3 moveDir = new(0f, 0f, 1f);
    public bool destroySelf = true;

    protected override void Start() => speed = Rng.Range(minSpeed, maxSpeed);

    protected override void Update() =>
        transform.Translate(Vector3.Transform(moveDir * speed * Time.deltaTime, transform.rotation));

    void ITriggerEnterListener.OnTriggerEnter(Collider other) => Hit(other);

    void ICollisionEnterListener.OnCollisionEnter(Collision collision) => Hit(collision.collider);

    private void Hit(Collider other)
    {
        if (!other.CompareTag(GameTags.PhysicalObject)) return;
        if (hitPS.IsAlive())
        {
            hitPS!.SetActive(true);
            hitPS.transform.SetParent(null, worldPositionStays: true);
        }
        if (destroySelf) Destroy(gameObject);
    }
}
