/*
 * Subclasses Jitter's box, sphere, capsule and transformed shapes so that each instance carries
 * the collider it was made for. Code that gets a shape back from Jitter can cast it to
 * IColliderShape and reach the collider without a lookup table.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Engine;

// Adapter: the records that tie our components to Jitter's bodies, shapes and constraints.

/// <summary>A Jitter shape that knows its collider.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
    /// <summary>
    /// Copied from the collider when the shape is constructed and fixed after that, so a later
    /// switch of isTrigger shows only on a newly made shape.
    /// </summary>
    bool IsTrigger { get; }
}

internal sealed class ColliderBoxShape : BoxShape, IColliderShape
{
    public ColliderBoxShape(Collider owner, JVector size) : base(size) { Owner = owner; IsTrigger = owner.isTrigger; }
    public Collider Owner { get; }
    public bool IsTrigger { get; }
}

internal sealed class ColliderSphereShape : SphereShape, IColliderShape
{
    public ColliderSphereShape(Collider owner, float radius) : base(radius) { Owner = owner; IsTrigger = owner.isTrigger; }
    public Collider Owner { get; }
    public bool IsTrigger { get; }
}

internal sealed class ColliderCapsuleShape : CapsuleShape, IColliderShape
{
    public ColliderCapsuleShape(Collider owner, float radius, float length) : base(radius, length) { Owner = owner; IsTrigger = owner.isTrigger; }
    public Collider Owner { get; }
    public bool IsTrigger { get; }
}

/// <summary>
/// Places an inner shape at an offset; the wrapper carries the owner itself, so no unwrapping is
/// needed to find it.
/// </summary>
internal sealed class ColliderTransformedShape : TransformedShape, IColliderShape
{
    public ColliderTransformedShape(Collider owner, RigidBodyShape shape, JVector translation, JMatrix transform)
        : base(shape, translation, transform) { Owner = owner; IsTrigger = owner.isTrigger; }
    public Collider Owner { get; }
    public bool IsTrigger { get; }
}
