using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Engine;

// Adapter: the records that tie our components to Jitter's bodies, shapes and constraints.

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
    public JVector PrevPosition;
    public JQuaternion PrevOrientation;
    /// <summary>The trigger pass this body is listed for as one that moved (or changed its shapes).</summary>
    public int MovedStamp;

    public bool IsStatic => Component is null;
    public bool IsKinematic => Component is { isKinematic: true };
    public bool IsDynamic => Component is { isKinematic: false };
}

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

internal sealed class JointRecord
{
    public JointRecord(Joint component) { Component = component; }

    public readonly Joint Component;
    public WeldJoint? Weld;
    public BodyRecord? A, B;
    public float LastForce;
}

/// <summary>A Jitter shape that knows its collider.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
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

internal sealed class ColliderTransformedShape : TransformedShape, IColliderShape
{
    public ColliderTransformedShape(Collider owner, RigidBodyShape shape, JVector translation, JMatrix transform)
        : base(shape, translation, transform) { Owner = owner; IsTrigger = owner.isTrigger; }
    public Collider Owner { get; }
    public bool IsTrigger { get; }
}

/// <summary>Conversions between our System.Numerics values and Jitter's; both use the same axes and quaternion order.</summary>
internal static class JitterMath
{
    public static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 N(JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion N(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
