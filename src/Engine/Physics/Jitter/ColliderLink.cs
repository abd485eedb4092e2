using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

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
    /// <summary>The trigger pairs this collider is in, by key; made on its first pair.</summary>
    public List<long>? TriggerKeys;
    /// <summary>The trigger pass that last looked at this collider.</summary>
    public int CheckedStamp;
}
