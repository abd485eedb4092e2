/*
 * Jitter box that carries its collider; IsTrigger keeps the value the flag had at construction.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

internal sealed class ColliderBoxShape : BoxShape, IColliderShape
{
    public ColliderBoxShape(Collider owner, JVector size) : base(size) { Owner = owner; IsTrigger = owner.isTrigger; }
    public Collider Owner { get; }
    public bool IsTrigger { get; }
}
