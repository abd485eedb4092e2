using System.Numerics;

namespace Engine;

/// <summary>The first thing a ray or sphere cast met.</summary>
public struct RaycastHit
{
    /// <summary>World point of the hit.</summary>
    public Vector3 point { get; internal set; }
    /// <summary>Surface normal at the hit, pointing back towards the caster.</summary>
    public Vector3 normal { get; internal set; }
    /// <summary>Distance travelled along the cast direction until the hit.</summary>
    public float distance { get; internal set; }
    public Collider collider { get; internal set; }
    public Rigidbody? rigidbody => collider?.attachedRigidbody;
    public Transform transform => collider.transform;
}
