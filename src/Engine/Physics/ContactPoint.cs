using System.Numerics;

namespace Engine;

/// <summary>One point of a contact; the normal points from the other collider towards this one.</summary>
public readonly struct ContactPoint
{
    public ContactPoint(Vector3 point, Vector3 normal, float separation, Collider thisCollider, Collider otherCollider)
    {
        this.point = point;
        this.normal = normal;
        this.separation = separation;
        this.thisCollider = thisCollider;
        this.otherCollider = otherCollider;
    }

    /// <summary>World position of the contact.</summary>
    public Vector3 point { get; }
    /// <summary>Unit normal, from <see cref="otherCollider"/> towards <see cref="thisCollider"/>.</summary>
    public Vector3 normal { get; }
    /// <summary>Signed distance between the surfaces (negative while they overlap).</summary>
    public float separation { get; }
    public Collider thisCollider { get; }
    public Collider otherCollider { get; }
}
