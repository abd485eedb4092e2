namespace Engine;

/// <summary>
/// Holds the body on its object to <see cref="connectedBody"/> (or to the world when that is null).
/// A joint whose force in a step passes <see cref="breakForce"/> (or whose torque passes
/// <see cref="breakTorque"/>) breaks: it is removed from the world and the component is destroyed.
/// </summary>
public abstract class Joint : Component
{
    private Rigidbody? connected;
    private float breakForceValue = float.PositiveInfinity;
    private float breakTorqueValue = float.PositiveInfinity;

    internal PhysicsWorld? World;
    internal JointRecord? Record;

    /// <summary>The other body; null holds the body to a fixed point in the world.</summary>
    public Rigidbody? connectedBody
    {
        get => connected;
        set { if (connected == value) return; connected = value; World?.JointChanged(this); }
    }

    /// <summary>Force (newtons) above which the joint breaks; unbounded by default.</summary>
    public float breakForce
    {
        get => breakForceValue;
        set { breakForceValue = CheckLimit(value, nameof(breakForce)); }
    }

    /// <summary>Torque above which the joint breaks; unbounded by default.</summary>
    public float breakTorque
    {
        get => breakTorqueValue;
        set { breakTorqueValue = CheckLimit(value, nameof(breakTorque)); }
    }

    /// <summary>The force the joint held its bodies with in the last step.</summary>
    public float currentForce => World?.JointForce(this) ?? 0f;

    protected internal override void OnEnable()
    {
        World = PhysicsSystem.Of(Runtime.Current).World;
        World.AddJoint(this);
    }

    protected internal override void OnDisable()
    {
        World?.RemoveJoint(this);
        World = null;
    }

    private static float CheckLimit(float value, string name)
    {
        if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(name, value, $"{name} must be 0 or more (infinity for unbreakable)");
        return value;
    }
}
