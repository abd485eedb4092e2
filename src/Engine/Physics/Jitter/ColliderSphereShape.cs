/*
 * Jitter sphere that carries its collider, so hits lead back to it; isTrigger is copied once.
 */
using Jitter2.Collision.Shapes;

namespace Engine;

internal sealed class ColliderSphereShape : SphereShape, IColliderShape
{
    public ColliderSphereShape(Collider owner, float radius) : base(radius) { Owner = owner; IsTrigger = owner.isTrigger; }
    public Collider Owner { get; }
    public bool IsTrigger { get; }
}
