/*
 * Jitter capsule that leads a contact or query back to its collider, with isTrigger copied at
 * construction.
 */
using Jitter2.Collision.Shapes;

namespace Engine;

internal sealed class ColliderCapsuleShape : CapsuleShape, IColliderShape
{
    public ColliderCapsuleShape(Collider owner, float radius, float length) : base(radius, length) { Owner = owner; IsTrigger = owner.isTrigger; }
    public Collider Owner { get; }
    public bool IsTrigger { get; }
}
