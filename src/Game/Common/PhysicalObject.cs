/*
 * Carries one item from aiming through flight to its burst. Start caches the item's parts and sets
 * the world gravity; SetKinematic(false) then releases it, Move stores the wanted velocity and
 * FixedUpdate bends the body's velocity towards it, until Destroy stops the item and may scatter
 * its parts. Extensions follow along through onKinematicChanged and onDestroy. Gravity is one
 * setting for the whole scene, so the item changes it for everything. The nested Factory builds
 * items from templates.
 */
using Haldmoor;

/// <summary>
/// The thrown item: its steering model in the physics step, the world gravity while it flies, and the
/// burst into its parts when the flight ends.
/// </summary>
public class PhysicalObject : Behaviour, IPhysicalObject, ITriggerEnterListener, ICollisionEnterListener
{
    /// <summary>The item created last; read by the menu state.</summary>
    public static IPhysicalObject instance = null!;

    /// <summary>
    /// Not assigned in this class: whoever builds the item must set it before any call that moves,
    /// releases or destroys the item.
    /// </summary>
    public Rigidbody moveRb = null!;
    private Collider collider = null!;
    private TrailRenderer? tr;
    public float jumpForce = 1f;
    public float forceModifier = 50f;
    public float movementSpeed = 1f;
    public float maxVelocityChange = 10f;
    public float gravityScale = 1f;
    public float airResistance = 1f;
    public float angularVelocityScale = 1f;
    public float explosionForce = 100f;
    public float explosionRadius = 3f;
    public float maxExplosionForce = 5000f;
    public float explosionForceOnHigh = 300f;
    public float gravityScaleAfterFall = 2f;
    public bool setAllJointsRbsKinematicOnStart;
    public float groundCheckRaycastLength = 3.3f;
    public float GroundCheckRaycastLength { get; set; }
    public const float GlobalGravity = 9.81f;
    private Vector3 targetVelocity;
    private Vector3 destroyPos;
    private TrackableTransform trackableTransform = null!;
    private Rigidbody[] childrenRbs = [];
    private Collider[] childrenColliders = [];
    private TrackableTransform[] childrenTrackableTransforms = [];
    private Joint[] childrenJoints = [];
    /// <summary>
    /// Starts true, so FixedUpdate leaves the item alone until SetKinematic(false).
    /// </summary>
    private bool kinematic = true;
    /// <summary>
    /// A layer mask with only bit 7 set; the steering ray in FixedUpdate sees nothing else.
    /// </summary>
    private int buildingLayer = 1 << 7;
    public event Action<Collider>? onTriggerEnter;
    public event Action<Collision>? onCollisionEnter;
    public event Action<bool>? onKinematicChanged;
    public event Action? onDestroy;
    /// <summary>The player took hold of the item to aim it.</summary>
    public event Action? onGrab;
    public const float ClampingCircleRadius = 150f;
    private Vector3 clampingCircleCenter;

    public PhysicalObject()
    {
        instance = this;
        GroundCheckRaycastLength = groundCheckRaycastLength;
    }

    /// <summary>Templates set the tunables in code after adding the component; keep the exported ray length in step.</summary>
    public void SetGroundCheckRaycastLength(float length)
    {
        groundCheckRaycastLength = length;
        GroundCheckRaycastLength = length;
    }

    protected override void Start()
    {
        var p = transform.position;
        // Height is dropped, so the limit is an upright cylinder round the starting point and
        // falling never counts as distance.
        clampingCircleCenter = new Vector3(p.X, 0f, p.Z);

        trackableTransform = GetComponent<TrackableTransform>()!;
        collider = GetComponent<Collider>()!;
        tr = GetComponent<TrailRenderer>();
        childrenRbs = GetComponentsInChildren<Rigidbody>(includeInactive: true);
        // The cameras follow the item: drawn between physics steps, it (and the view) moves every frame, not in steps.
        foreach (var rb in childrenRbs) rb.interpolation = RigidbodyInterpolation.Interpolate;
        childrenColliders = GetComponentsInChildren<Collider>(includeInactive: true);
        childrenTrackableTransforms = GetComponentsInChildren<TrackableTransform>(includeInactive: true);
        childrenJoints = GetComponentsInChildren<Joint>(includeInactive: true);

        if (tr is not null) tr.emitting = false;
        // Physics.gravity is shared and outlives the item: without this, a new item could start
        // under the gravity an earlier Destroy left behind.
        SetGravity(gravityScale);
        // Higher starts burst harder: at Y = 500 the defaults give 100 + 300 * 0.5 = 250. The
        // result overwrites the field, so the tunables have to be set before Start.
        explosionForce = Math.Clamp(explosionForce + explosionForceOnHigh * (p.Y / 1000f), 0f, maxExplosionForce);
        if (setAllJointsRbsKinematicOnStart)
            foreach (var joint in childrenJoints) JointBody(joint).isKinematic = true;
    }

    public Transform GetTransform() => transform;

    public void ApplyForce(Vector3 dir) => moveRb.AddForce(dir * forceModifier, ForceMode.Impulse);

    public void SetAngularVelocity(Vector3 velocity) => moveRb.angularVelocity = velocity * angularVelocityScale;

    public Vector3 GetVelocity() => moveRb.velocity;

    public Vector3 GetDestroyPos() => destroyPos;

    public void Move(Vector3 dir) => targetVelocity = dir;

    /// <summary>
    /// Needs Start to have run, since it uses the cached trackable and collider. Listeners hear of
    /// the change first, while the body still has its old state, and they hear of every call, even
    /// one that repeats the current value.
    /// </summary>
    public void SetKinematic(bool kinematic)
    {
        onKinematicChanged?.Invoke(kinematic);
        this.kinematic = kinematic;
        moveRb.isKinematic = kinematic;
        trackableTransform.SetPhysicalState();
        if (kinematic) return;
        if (setAllJointsRbsKinematicOnStart)
        {
            foreach (var joint in childrenJoints) JointBody(joint).isKinematic = false;
            foreach (var t in childrenTrackableTransforms) t.SetPhysicalState();
        }
        collider.isTrigger = false;
        // A fast fall could otherwise carry the body through thin geometry between two physics
        // steps.
        moveRb.collisionDetectionMode = CollisionDetectionMode.Continuous;
    }

    /// <summary>
    /// The factor sticks: a call with 2 and a later one with 0.5 bring a scale of 1 back to 1.
    /// </summary>
    public void MultiplyGravityScaleBy(float multiplier)
    {
        gravityScale *= multiplier;
        SetGravity(gravityScale);
    }

    public void Grab()
    {
        onGrab?.Invoke();
        if (tr is not null) tr.emitting = true;
    }

    public void Drop()
    {
        if (tr is not null) tr.emitting = false;
    }

    public void Destroy(bool withExplosion)
    {
        moveRb.velocity = Vector3.Zero;
        targetVelocity = Vector3.Zero;
        // Listeners run before destroyPos is stored and before the parts separate, so a look can
        // be swapped while the item is still whole.
        onDestroy?.Invoke();
        SetGravity(gravityScaleAfterFall);
        moveRb.isKinematic = true;
        destroyPos = transform.position;
        if (!withExplosion) return;
        foreach (var rb in childrenRbs)
        {
            // The parts keep their world position but leave the item, whose own body was just
            // frozen, so each can fly off alone.
            rb.transform.SetParent(null, worldPositionStays: true);
            rb.isKinematic = false;
            rb.useGravity = true;
            rb.AddExplosionForce(explosionForce, transform.position, explosionRadius, 0f);
        }
        foreach (var c in childrenColliders) c.isTrigger = false;
    }

    /// <summary>World gravity for every body of the scene: straight down, <paramref name="scale"/> times 9.81.</summary>
    public static void SetGravity(float scale) => Physics.gravity = new Vector3(0f, -1f, 0f) * scale * GlobalGravity;

    protected override void FixedUpdate()
    {
        if (kinematic) return;
        targetVelocity = new Vector3(targetVelocity.X * movementSpeed, 0f, targetVelocity.Z * movementSpeed);

        var position = transform.position;
        var p = new Vector3(position.X, 0f, position.Z);
        var k = 1f;
        // Past the circle, steering outwards is refused and the item brakes at half rate, while
        // steering back in still works. With the centre at 0 and the item at X = 160, a target of
        // X = 5 gives a dot product of -160 * 5 = -800, so it is dropped.
        if (Vector3.Distance(p, clampingCircleCenter) > ClampingCircleRadius && Vector3.Dot(clampingCircleCenter - p, targetVelocity) < 0f)
        {
            targetVelocity = Vector3.Zero;
            k = 0.5f;
        }

        var v = moveRb.velocity;
        // Each horizontal axis is capped by itself; the vertical speed is not compared, so the
        // fall is not braked. With a target of 30, a speed of 0 and a cap of 10, delta is 10, and
        // t = 0.02 adds 0.2 in this step.
        var delta = new Vector3(
            Math.Clamp(targetVelocity.X - v.X, -maxVelocityChange, maxVelocityChange),
            Input.GetKeyDown(Key.Space) ? 1000f : 0f,
            Math.Clamp(targetVelocity.Z - v.Z, -maxVelocityChange, maxVelocityChange));

        // A building close ahead in the direction of the change cancels the change for this step,
        // so steering does not press the item into a wall; the velocity it already has stays.
        if (Physics.Raycast(position, delta, groundCheckRaycastLength, buildingLayer)) delta = Vector3.Zero;

        // At most 1, so a large airResistance cannot push the speed past its target.
        var t = Math.Clamp(k * Time.fixedDeltaTime * airResistance, 0f, 1f);
        moveRb.velocity = v + delta * t;
    }

    void ITriggerEnterListener.OnTriggerEnter(Collider other) => onTriggerEnter?.Invoke(other);

    void ICollisionEnterListener.OnCollisionEnter(Collision collision) => onCollisionEnter?.Invoke(collision);

    private static Rigidbody JointBody(Joint joint) =>
        joint.GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"joint on '{joint.name}' has no rigid body on its object");

    public interface IFactory
    {
        IPhysicalObject Create(int physicalObjectIndex);
    }

    /// <summary>Makes the item of an index from its template, through the container so it is injected.</summary>
    public class Factory : IFactory
    {
        private readonly PhysicalObjectsConfig config;
        private readonly DiContainer diContainer;

        public Factory(DiContainer diContainer, PhysicalObjectsConfig config)
        {
            this.config = config;
            this.diContainer = diContainer;
        }

        /// <summary>
        /// Looks at inactive objects too, and throws here rather than handing out null when a
        /// template lacks the component.
        /// </summary>
        public IPhysicalObject Create(int physicalObjectIndex)
        {
            var data = config.DataAt(physicalObjectIndex);
            var made = diContainer.InstantiatePrefabResource(data.resPath);
            return made.GetComponentInChildren<IPhysicalObject>(includeInactive: true)
                ?? throw new InvalidOperationException($"item template '{data.resPath}' has no PhysicalObject");
        }
    }
}
