using System.Numerics;

namespace Engine;

/// <summary>
/// A collision as seen by one side: <see cref="collider"/> is the other collider, and every contact
/// normal points from it towards the receiver.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] contactPoints;

    /// <summary>Made by the physics step; public so a contact can also be handed to a listener directly (tests, tools).</summary>
    public Collision(Collider other, Collider self, ContactPoint[] contacts, Vector3 relativeVelocity)
    {
        collider = other;
        thisCollider = self;
        contactPoints = contacts;
        this.relativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider collider { get; }
    /// <summary>The receiver's own collider in this contact.</summary>
    public Collider thisCollider { get; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    /// <summary>The other collider's body, or null when it is static.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    /// <summary>Velocity of the other body relative to the receiver's, when the contact began.</summary>
    public Vector3 relativeVelocity { get; }
    public int contactCount => contactPoints.Length;
    public IReadOnlyList<ContactPoint> contacts => contactPoints;

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)contactPoints.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"this collision has {contactPoints.Length} contact point(s)");
        return contactPoints[index];
    }
}
