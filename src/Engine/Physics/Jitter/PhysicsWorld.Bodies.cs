/*
 * Carries a rigid-body component's settings, velocities and forces over to its Jitter body,
 * through the BodyRecord held in rb.Record. AddBody sets that link and RemoveBody clears it;
 * without a record, changes do nothing and reads fall back to zero or the transform's pose. Forces
 * and accelerations gather in the record until the step turns them into velocity, while impulses
 * and velocity changes act at once. Mass and collision changes only mark the record dirty, and
 * changes that affect the step order go through Reorder.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Engine.JitterMath;

namespace Engine;

// Adapter: rigid-body settings, velocities and forces on Jitter bodies.
internal sealed partial class PhysicsWorld
{
    public void AddBody(Rigidbody rb)
    {
        var body = world.CreateRigidBody();
        var rec = new BodyRecord(body, rb, rb.gameObject);
        body.Tag = rec;
        rb.Record = rec;
        var t = rb.transform;
        body.Position = J(t.position);
        body.Orientation = J(t.rotation);
        body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.useGravity;
        body.EnableCcd = rb.ContinuousDetection;
        body.BeginCollide += beginCollide;
        body.EndCollide += endCollide;
        // The pose was just copied, so this version counts as seen; otherwise the next sync would
        // take it for a move.
        rec.OwnerVersion = t.Version;
        rec.OwnerScale = t.lossyScale;
        // Until its first step is over, a kinematic body that is moved jumps to its new pose
        // instead of sweeping there; Step clears the flag through arrived.
        rec.NeedsTeleport = true;
        arrived.Add(rec);
        AddRecord(rec);
        MarkDirty(rec);
        MarkSubtree(rb.gameObject);
        Reorder(rec);
    }

    public void RemoveBody(Rigidbody rb)
    {
        var rec = rb.Record;
        rb.Record = null;
        if (rec is null) return;
        // Comes before RemoveRecord: welds are taken out of the world only while the record is not
        // yet marked Removed.
        DropJointsOf(rec);
        // The colliders outlive the body, so each one lets go of this record and is queued to be
        // resolved again.
        foreach (var c in rec.Colliders)
        {
            var link = c.Link!;
            ForgetShape(link);
            link.Record = null;
            QueueResolve(c);
        }
        rec.Colliders.Clear();
        RemoveRecord(rec);
        // Comes after RemoveRecord, whose Removed flag makes Reorder take the record out of
        // orderedBodies.
        Reorder(rec);
    }

    public void MassChanged(Rigidbody rb)
    {
        if (rb.Record is { } rec) MarkDirty(rec);
    }

    public void DampingChanged(Rigidbody rb)
    {
        // A step's dt is above zero, so -1 never matches it and the next sync works the damping
        // out again.
        if (rb.Record is { } rec) rec.DampingDt = -1f;
    }

    public void GravityFlagChanged(Rigidbody rb)
    {
        if (rb.Record is not { } rec) return;
        rec.Body.AffectedByGravity = rb.useGravity;
        // A sleeping body would not react to the new flag, so it is woken.
        if (rec.IsDynamic) rec.Body.SetActivationState(true);
    }

    public void KinematicChanged(Rigidbody rb)
    {
        if (rb.Record is not { } rec) return;
        var body = rec.Body;
        if (rb.isKinematic)
        {
            body.MotionType = MotionType.Kinematic;
            // A kinematic body stays where it is until its transform moves.
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            rec.Following = false;
            // Marks the transform's present version as seen, so a change made before the switch is
            // not followed as kinematic motion.
            rec.OwnerVersion = rb.transform.Version;
        }
        else
        {
            // A body freed while it was following its transform starts from rest now, not at the next
            // still step, which would wipe whatever it was given meanwhile (a throw's impulse).
            if (rec.Following) StopFollowing(rec);
            // Jitter lines up no gravity for a kinematic body.
            rec.LinedUpGravity = Vector3.Zero;
            body.MotionType = MotionType.Dynamic;
            body.SetMassInertia(rb.mass);
            rec.DampingDt = -1f;
            body.SetActivationState(true);
        }
        Reorder(rec);
    }

    public void DetectCollisionsChanged(Rigidbody rb)
    {
        if (rb.Record is { } rec) MarkDirty(rec);
    }

    public void CcdChanged(Rigidbody rb)
    {
        if (rb.Record is not { } rec) return;
        rec.Body.EnableCcd = rb.ContinuousDetection;
        Reorder(rec);
    }

    /// <summary>
    /// These read the Jitter body, so they give the simulated pose even while the transform is
    /// drawn between two steps.
    /// </summary>
    public Vector3 GetVelocity(Rigidbody rb) => rb.Record is { } rec ? N(rec.Body.Velocity) : Vector3.Zero;
    public Vector3 GetAngularVelocity(Rigidbody rb) => rb.Record is { } rec ? N(rec.Body.AngularVelocity) : Vector3.Zero;
    public Vector3 GetPosition(Rigidbody rb) => rb.Record is { } rec ? N(rec.Body.Position) : rb.transform.position;
    public Quaternion GetRotation(Rigidbody rb) => rb.Record is { } rec ? N(rec.Body.Orientation) : rb.transform.rotation;

    public void SetVelocity(Rigidbody rb, Vector3 v)
    {
        // Velocities can be set on dynamic bodies only; a kinematic body gets its velocity from
        // the movement of its transform.
        if (rb.Record is not { } rec || !rec.IsDynamic) return;
        rec.Body.Velocity = J(v);
        if (v != Vector3.Zero) rec.Body.SetActivationState(true);
    }

    public void SetAngularVelocity(Rigidbody rb, Vector3 w)
    {
        if (rb.Record is not { } rec || !rec.IsDynamic) return;
        rec.Body.AngularVelocity = J(w);
        if (w != Vector3.Zero) rec.Body.SetActivationState(true);
    }

    public void Teleport(Rigidbody rb)
    {
        if (rb.Record is not { } rec) return;
        var t = rb.transform;
        rec.Body.Position = J(t.position);
        rec.Body.Orientation = J(t.rotation);
        // Taking the version here keeps the next sync from handling the same move again, which
        // would make a kinematic body sweep.
        rec.OwnerVersion = t.Version;
        rec.Following = false;
        MarkMoved(rec);
        if (rec.IsKinematic)
        {
            rec.Body.Velocity = JVector.Zero;
            rec.Body.AngularVelocity = JVector.Zero;
        }
    }

    public void AddForce(Rigidbody rb, Vector3 force, ForceMode mode)
    {
        if (rb.Record is not { } rec || !rec.IsDynamic) return;
        switch (mode)
        {
            // Divided by the mass at the time of the call, and by dt only later: a force of 10 on
            // a mass of 2 adds 5 to the acceleration, which a step of 0.02 turns into a velocity
            // change of 0.1.
            case ForceMode.Force: QueueForces(rec); rec.PendingAcceleration += force / rb.mass; break;
            case ForceMode.Acceleration: QueueForces(rec); rec.PendingAcceleration += force; break;
            case ForceMode.Impulse: AddVelocity(rec, force / rb.mass); break;
            case ForceMode.VelocityChange: AddVelocity(rec, force); break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, "unknown force mode");
        }
    }

    public void AddTorque(Rigidbody rb, Vector3 torque, ForceMode mode)
    {
        if (rb.Record is not { } rec || !rec.IsDynamic) return;
        switch (mode)
        {
            // Kept as a torque, unlike a linear force, because the inverse inertia depends on the
            // orientation and is applied when the step begins.
            case ForceMode.Force: QueueForces(rec); rec.PendingTorque += torque; break;
            case ForceMode.Acceleration: QueueForces(rec); rec.PendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: AddAngularVelocity(rec, ApplyInverseInertia(rec, torque)); break;
            case ForceMode.VelocityChange: AddAngularVelocity(rec, torque); break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, "unknown force mode");
        }
    }

    public bool IsSleeping(Rigidbody rb) => rb.Record is { } rec && !rec.Body.IsActive;

    public void SetAwake(Rigidbody rb, bool awake)
    {
        if (rb.Record is { } rec) rec.Body.SetActivationState(awake);
    }

    private void QueueForces(BodyRecord rec)
    {
        // The flag lists a record once however many forces it gets; ApplyQueuedForces clears it
        // and wakes the body if the sum changes its velocity.
        if (rec.ForcesQueued) return;
        rec.ForcesQueued = true;
        forceQueue.Add(rec);
    }

    private static void AddVelocity(BodyRecord rec, Vector3 dv)
    {
        rec.Body.Velocity = J(N(rec.Body.Velocity) + dv);
        rec.Body.SetActivationState(true);
    }

    private static void AddAngularVelocity(BodyRecord rec, Vector3 dw)
    {
        rec.Body.AngularVelocity = J(N(rec.Body.AngularVelocity) + dw);
        rec.Body.SetActivationState(true);
    }

    private static Vector3 ApplyInverseInertia(BodyRecord rec, Vector3 torque)
    {
        // Body-space inverse inertia, turned into world space by the body's orientation.
        var q = rec.Body.Orientation;
        var local = JVector.ConjugatedTransform(J(torque), q);
        var inv = rec.Body.InverseInertia;
        var scaled = JVector.Transform(local, inv);
        return N(JVector.Transform(scaled, q));
    }

    /// <summary>Keeps the set the step order is made from to the bodies it concerns: dynamic or continuous ones.</summary>
    private void Reorder(BodyRecord rec)
    {
        orderDirty = true;
        if (!rec.Removed && rec.Component is { } rb && (!rb.isKinematic || rb.ContinuousDetection)) orderedBodies.Add(rec);
        else orderedBodies.Remove(rec);
    }

    private void AddRecord(BodyRecord rec)
    {
        // Index must always be the record's place in records, because RemoveRecord finds it there
        // without a search.
        rec.Index = records.Count;
        records.Add(rec);
        Watch(rec.OwnerTransform, rec);
    }

    private void RemoveRecord(BodyRecord rec)
    {
        // A second removal must stop here, since Index may by then belong to another record.
        if (rec.Removed) return;
        rec.Removed = true;
        // The last record fills the gap, so removal costs the same at any length but does not keep
        // the order: taking b from [a, b, c, d] leaves [a, d, c], with d's Index now 1.
        var last = records[^1];
        records[rec.Index] = last;
        last.Index = rec.Index;
        records.RemoveAt(records.Count - 1);
        if (rec.IsStatic) staticByObject.Remove(rec.Owner);
        // Cleared only if the tag is still this record's, so a record that has taken over the
        // transform keeps its own.
        if (rec.OwnerTransform.WatchTag == rec) rec.OwnerTransform.WatchTag = null;
        rec.Body.BeginCollide -= beginCollide;
        rec.Body.EndCollide -= endCollide;
        if (!disposed) world.Remove(rec.Body);
    }
}
