/*
 * Wraps another Jitter shape with an offset and a matrix; the wrapper, not the inner shape, names
 * the collider and its trigger flag.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

internal sealed class ColliderTransformedShape : TransformedShape, IColliderShape
{
    public ColliderTransformedShape(Collider owner, RigidBodyShape shape, JVector translation, JMatrix transform)
        : base(shape, translation, transform) { Owner = owner; IsTrigger = owner.isTrigger; }
    public Collider Owner { get; }
    public bool IsTrigger { get; }
}
