namespace Engine;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force: changes velocity by F dt / m over the next step.</summary>
    Force,
    /// <summary>An acceleration: changes velocity by a dt over the next step, whatever the mass.</summary>
    Acceleration,
    /// <summary>An impulse: changes velocity by J / m at once.</summary>
    Impulse,
    /// <summary>A velocity change: adds the vector to the velocity at once, whatever the mass.</summary>
    VelocityChange,
}
