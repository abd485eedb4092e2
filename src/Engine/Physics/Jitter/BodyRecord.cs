using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>One Jitter body: a <see cref="Rigidbody"/>'s, or the static colliders of one object.</summary>
internal sealed class BodyRecord
{
    private static long serials;

    public BodyRecord(RigidBody body, Rigidbody? component, GameObject owner)
    {
        Body = body;
        Component = component;
        Owner = owner;
        OwnerTransform = owner.transform;
        Serial = ++serials;
    }

    public readonly RigidBody Body;
    public readonly Rigidbody? Component;
    public readonly GameObject Owner;
    public readonly Transform OwnerTransform;
    public readonly long Serial;
    public readonly List<Collider> Colliders = new();
    public int Index;
    public bool Removed;
    public bool ShapesDirty;
    public bool HasChildColliders;
    public long OwnerVersion;
    public Vector3 OwnerScale;
    /// <summary>A kinematic body jumps to its transform on its first step instead of sweeping there.</summary>
    public bool NeedsTeleport;
    /// <summary>A kinematic body was given a velocity last step to reach its transform.</summary>
    public bool Following;
    public int Depth;
    public float DampingDt = -1f;
    public bool ForcesQueued;
    public Vector3 PendingAcceleration;
    public Vector3 PendingTorque;
    public Vector3 PendingAngularAcceleration;
    /// <summary>The gravity Jitter has lined up for this body's next step (it takes it at the end of a step).</summary>
    public Vector3 LinedUpGravity;
    /// <summary>Where an interpolated body started the last step, and whether it did (awake, not moved since).</summary>
    public Vector3 FromPosition;
    public Quaternion FromRotation;
    public bool HasStepStart;
    public JVector PrevPosition;
    public JQuaternion PrevOrientation;
    /// <summary>The trigger pass this body is listed for as one that moved (or changed its shapes).</summary>
    public int MovedStamp;

    public bool IsStatic => Component is null;
    public bool IsKinematic => Component is { isKinematic: true };
    public bool IsDynamic => Component is { isKinematic: false };
}
