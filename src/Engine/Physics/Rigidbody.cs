using System.Numerics;

namespace Engine;

/// <summary>
/// Makes an object a physics body. Its colliders are those on its object and below it, down to the
/// next body. Dynamic bodies are moved by the simulation and write their pose back after each step;
/// kinematic bodies follow their transforms and push dynamic ones, and forces do not move them.
/// </summary>
public sealed class Rigidbody : Component
{
    private float massValue = 1f;
    private float dragValue;
    private float angularDragValue = 0.05f;
    private bool gravity = true;
    private bool kinematic;
    private bool detect = true;
    private CollisionDetectionMode detection = CollisionDetectionMode.Discrete;

    internal PhysicsWorld? World;
    internal BodyRecord? Record;

    /// <summary>Mass in kilograms; must be positive.</summary>
    public float mass
    {
        get => massValue;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(mass), value, "mass must be a positive finite number");
            massValue = value;
            World?.MassChanged(this);
        }
    }

    /// <summary>Linear drag per second (0 = none).</summary>
    public float drag
    {
        get => dragValue;
        set { dragValue = CheckDrag(value, nameof(drag)); World?.DampingChanged(this); }
    }

    /// <summary>Angular drag per second.</summary>
    public float angularDrag
    {
        get => angularDragValue;
        set { angularDragValue = CheckDrag(value, nameof(angularDrag)); World?.DampingChanged(this); }
    }

    /// <summary>Whether the world gravity acts on this body.</summary>
    public bool useGravity
    {
        get => gravity;
        set { if (gravity == value) return; gravity = value; World?.GravityFlagChanged(this); }
    }

    /// <summary>A kinematic body follows its transform; switching is allowed at any time, also in flight (it then stops where it is).</summary>
    public bool isKinematic
    {
        get => kinematic;
        set { if (kinematic == value) return; kinematic = value; World?.KinematicChanged(this); }
    }

    /// <summary>While false the body's colliders take part in no contact, trigger or query.</summary>
    public bool detectCollisions
    {
        get => detect;
        set { if (detect == value) return; detect = value; World?.DetectCollisionsChanged(this); }
    }

    /// <summary>Anything but <see cref="CollisionDetectionMode.Discrete"/> sweeps the body along its motion (continuous collision detection).</summary>
    public CollisionDetectionMode collisionDetectionMode
    {
        get => detection;
        set { if (detection == value) return; detection = value; World?.CcdChanged(this); }
    }

    internal bool ContinuousDetection => detection != CollisionDetectionMode.Discrete;

    /// <summary>Whether a dynamic body's transform shows it between steps (for what a camera follows), or at the last step.</summary>
    public RigidbodyInterpolation interpolation { get; set; }

    /// <summary>Linear velocity in world units per second (zero while the body is not in the world).</summary>
    public Vector3 velocity
    {
        get => World?.GetVelocity(this) ?? Vector3.Zero;
        set { CheckFinite(value, nameof(velocity)); World?.SetVelocity(this, value); }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 angularVelocity
    {
        get => World?.GetAngularVelocity(this) ?? Vector3.Zero;
        set { CheckFinite(value, nameof(angularVelocity)); World?.SetAngularVelocity(this, value); }
    }

    /// <summary>The body's world position; setting it teleports body and transform.</summary>
    public Vector3 position
    {
        get => World?.GetPosition(this) ?? transform.position;
        set { CheckFinite(value, nameof(position)); transform.position = value; World?.Teleport(this); }
    }

    /// <summary>The body's world rotation; setting it teleports body and transform.</summary>
    public Quaternion rotation
    {
        get => World?.GetRotation(this) ?? transform.rotation;
        set { transform.rotation = value; World?.Teleport(this); }
    }

    /// <summary>Moves the body to <paramref name="target"/> by the next step; a kinematic body pushes what lies in its way.</summary>
    public void MovePosition(Vector3 target)
    {
        CheckFinite(target, nameof(target));
        transform.position = target;
    }

    /// <summary>Turns the body to <paramref name="target"/> by the next step.</summary>
    public void MoveRotation(Quaternion target) => transform.rotation = target;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        CheckFinite(force, nameof(force));
        World?.AddForce(this, force, mode);
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a force given in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, rotation), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        CheckFinite(torque, nameof(torque));
        World?.AddTorque(this, torque, mode);
    }

    /// <summary>
    /// Pushes the body away from <paramref name="explosionPosition"/> (moved down by
    /// <paramref name="upwardsModifier"/>): <paramref name="explosionForce"/> at the centre, falling
    /// linearly to nothing at <paramref name="explosionRadius"/>, nothing beyond it. A radius of 0 or
    /// less reaches everywhere with the full force.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var bodyPosition = position;
        var distance = Vector3.Distance(bodyPosition, explosionPosition);
        float scale;
        if (explosionRadius > 0f)
        {
            if (distance >= explosionRadius) return;
            scale = 1f - distance / explosionRadius;
        }
        else scale = 1f;
        var from = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var direction = Vectors.Normalized(bodyPosition - from);
        if (direction == Vector3.Zero) return;
        AddForce(direction * (explosionForce * scale), mode);
    }

    /// <summary>True while the body rests and the simulation skips it.</summary>
    public bool IsSleeping() => World?.IsSleeping(this) ?? false;

    public void WakeUp() => World?.SetAwake(this, true);

    public void Sleep() => World?.SetAwake(this, false);

    protected internal override void OnEnable()
    {
        World = PhysicsSystem.Of(Runtime.Current).World;
        World.AddBody(this);
    }

    protected internal override void OnDisable()
    {
        World?.RemoveBody(this);
        World = null;
    }

    private static float CheckDrag(float value, string name)
    {
        if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(name, value, "drag must be a finite number from 0 up");
        return value;
    }

    private static void CheckFinite(Vector3 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentException($"{name} must be finite, got {v}", name);
    }
}
