using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Engine;

// Adapter: the records that tie our components to Jitter's bodies, shapes and constraints.

/// <summary>Where a collider sits in the world: its body record, its Jitter shape and its placement in the body.</summary>
internal sealed class ColliderLink
{
    public BodyRecord? Record;
    public RigidBodyShape? Shape;
    /// <summary>Identifies the collider in contact pairs; renewed when contacts must start over.</summary>
    public int PairId;
    public bool PendingResolve;
    public long Version;
    public Vector3 RelPosition;
    public Quaternion RelRotation = Quaternion.Identity;
    public Vector3 Scale;
}
