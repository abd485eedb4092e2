/// <summary>
/// The real item behind the contract, with every call the states make written down, and contacts
/// that a test can raise at an exact frame.
/// </summary>
internal sealed class RecordingItem : IPhysicalObject
{
    public readonly PhysicalObject Inner;
    public readonly List<string> Calls = new();
    /// <summary>
    /// Filled by Move without an entry in Calls, so steering and dragging don't clutter the
    /// sequence that tests compare call by call.
    /// </summary>
    public readonly List<Vector3> Moves = new();
    public readonly List<Vector3> Forces = new();
    public readonly List<Vector3> Spins = new();
    public readonly List<Collision> Collisions = new();

    public RecordingItem(PhysicalObject inner)
    {
        Inner = inner;
        // States subscribe to this wrapper, not to Inner, so contacts of the real item are passed
        // on here. The event is read at each contact: a listener added later is heard, and with
        // none nothing happens.
        inner.onTriggerEnter += c => onTriggerEnter?.Invoke(c);
        inner.onCollisionEnter += c =>
        {
            // Written down before it is passed on, so a collision is kept even when no state
            // listens.
            Collisions.Add(c);
            onCollisionEnter?.Invoke(c);
        };
    }

    public event Action<Collider>? onTriggerEnter;
    public event Action<Collision>? onCollisionEnter;
    /// <summary>
    /// These two go straight to Inner, so its own raises reach the subscriber without a relay.
    /// </summary>
    public event Action<bool> onKinematicChanged { add => Inner.onKinematicChanged += value; remove => Inner.onKinematicChanged -= value; }
    public event Action onDestroy { add => Inner.onDestroy += value; remove => Inner.onDestroy -= value; }

    public bool HasTriggerListener => onTriggerEnter is not null;
    public bool HasCollisionListener => onCollisionEnter is not null;

    /// <summary>
    /// Reaches the wrapper's subscribers only; whatever listens on Inner itself doesn't hear a
    /// contact raised this way.
    /// </summary>
    public void RaiseTrigger(Collider other) => onTriggerEnter?.Invoke(other);

    public float GroundCheckRaycastLength { get => Inner.GroundCheckRaycastLength; set => Inner.GroundCheckRaycastLength = value; }
    public Transform GetTransform() => Inner.GetTransform();
    public Vector3 GetVelocity() => Inner.GetVelocity();
    public Vector3 GetDestroyPos() => Inner.GetDestroyPos();

    /// <summary>
    /// The vector is kept as the state passed it, before Inner turns it into motion.
    /// </summary>
    public void ApplyForce(Vector3 dir) { Calls.Add("ApplyForce"); Forces.Add(dir); Inner.ApplyForce(dir); }
    public void SetAngularVelocity(Vector3 velocity) { Calls.Add("SetAngularVelocity"); Spins.Add(velocity); Inner.SetAngularVelocity(velocity); }
    public void Move(Vector3 dir) { Moves.Add(dir); Inner.Move(dir); }
    /// <summary>
    /// The flag is part of the text: ThrowRig.Landed looks for exactly "Destroy True".
    /// </summary>
    public void Destroy(bool withExplosion) { Calls.Add($"Destroy {withExplosion}"); Inner.Destroy(withExplosion); }
    public void SetKinematic(bool kinematic) { Calls.Add($"SetKinematic {kinematic}"); Inner.SetKinematic(kinematic); }
    public void MultiplyGravityScaleBy(float multiplier) { Calls.Add("MultiplyGravityScaleBy"); Inner.MultiplyGravityScaleBy(multiplier); }
    public void Grab() { Calls.Add("Grab"); Inner.Grab(); }
    public void Drop() { Calls.Add("Drop"); Inner.Drop(); }
}
