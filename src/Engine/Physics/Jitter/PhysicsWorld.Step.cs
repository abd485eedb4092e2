using System.Numerics;
using Jitter2.LinearMath;
using static Engine.JitterMath;

namespace Engine;

// Adapter: one step: transforms in, forces, Jitter's step, poses out, then joints, triggers and contacts.
internal sealed partial class PhysicsWorld
{
    public void Step(float dt, bool multiThreaded)
    {
        Flush();
        if (!(dt > 0f)) return;
        SyncIn(dt);
        Flush();
        ApplyQueuedForces(dt);
        CorrectLinedUpGravity(dt);
        var trackSweeps = triggerShapes > 0;
        if (trackSweeps)
            foreach (var r in continuousRecords)
            {
                r.PrevPosition = r.Body.Position;
                r.PrevOrientation = r.Body.Orientation;
            }

        KeepStepStarts();
        world.Step(dt, multiThreaded);

        WriteBack();
        SettleKinematic();
        LineUpGravity();
        foreach (var r in arrived) r.NeedsTeleport = false;
        arrived.Clear();
        BreakJoints(dt);
        DetectTriggers(trackSweeps);
        FinishContacts();
    }

    /// <summary>Moves bodies to where their transforms were put since the last step.</summary>
    private void SyncIn(float dt)
    {
        if (dt != dampingDt)
        {
            dampingDt = dt;
            foreach (var r in records) r.DampingDt = -1f;
        }
        foreach (var r in dynamicOrder)
            if (r.DampingDt != dt) ApplyDamping(r, dt);

        // Kinematic bodies that moved last step stop unless their transform moved again.
        for (var i = following.Count - 1; i >= 0; i--)
        {
            var r = following[i];
            if (r.Removed || !r.IsKinematic || r.OwnerTransform.Version == r.OwnerVersion)
            {
                if (!r.Removed && r.IsKinematic) StopFollowing(r);
                r.Following = false;
                following.RemoveAt(i);
            }
        }

        // Only the transforms that changed since the last sync are looked at, however many bodies stand still.
        TransformsRead = changedTransforms.Count;
        var invDt = 1f / dt;
        for (var i = 0; i < changedTransforms.Count; i++)
        {
            if (Changed(changedTransforms[i]) is not { } rec) continue;
            var t = rec.OwnerTransform;
            MarkMoved(rec);
            if (rec.IsKinematic && !rec.NeedsTeleport)
            {
                Follow(rec, t, invDt);
                if (!following.Contains(rec)) following.Add(rec);
            }
            else
            {
                MoveTo(rec, t);
                rec.NeedsTeleport = false;
            }
        }
        changedTransforms.Clear();
    }

    /// <summary>
    /// Takes the news that <paramref name="t"/> changed: a child collider's transform reshapes its body if
    /// it moved within it; a body's own transform gives its body when it moved since the body was put there.
    /// </summary>
    private BodyRecord? Changed(Transform t)
    {
        t.WatchPending = false;
        if (t.Watcher != this || t.WatchTag is not BodyRecord { Removed: false } rec) return null;
        if (rec.OwnerTransform != t)
        {
            CheckChildColliders(rec);
            return null;
        }
        if (t.Version == rec.OwnerVersion) return null;
        rec.OwnerVersion = t.Version;
        if (t.lossyScale != rec.OwnerScale) MarkDirty(rec);
        return rec;
    }

    /// <summary>
    /// Puts a body at its transform's pose. A transform that changed without moving (re-parenting in
    /// place) leaves the body alone: setting Jitter's pose drops its contacts, which would begin again.
    /// </summary>
    private static void MoveTo(BodyRecord rec, Transform t)
    {
        var body = rec.Body;
        var position = t.position;
        var rotation = t.rotation;
        if (Vector3.DistanceSquared(position, N(body.Position)) > 1e-12f) body.Position = J(position);
        if (MathF.Abs(Quaternion.Dot(rotation, N(body.Orientation))) < 0.9999999f) body.Orientation = J(rotation);
    }

    private void CheckChildColliders(BodyRecord rec)
    {
        var owner = rec.Owner.transform;
        foreach (var c in rec.Colliders)
        {
            var link = c.Link!;
            var ct = c.transform;
            if (ct == owner || ct.Version == link.Version) continue;
            link.Version = ct.Version;
            var inv = Quaternion.Inverse(owner.rotation);
            var relRot = Quaternion.Normalize(inv * ct.rotation);
            var relPos = Vector3.Transform(ct.position - owner.position, inv);
            if (Vector3.DistanceSquared(relPos, link.RelPosition) > 1e-10f || MathF.Abs(Quaternion.Dot(relRot, link.RelRotation)) < 0.999999f
                || ct.lossyScale != link.Scale)
                MarkDirty(rec);
        }
    }

    private static void ApplyDamping(BodyRecord rec, float dt)
    {
        var rb = rec.Component!;
        // Drag per second as a per-step factor: v <- v / (1 + drag dt).
        var linear = rb.drag * dt / (1f + rb.drag * dt);
        var angular = rb.angularDrag * dt / (1f + rb.angularDrag * dt);
        rec.Body.Damping = (Math.Clamp(linear, 0f, 1f), Math.Clamp(angular, 0f, 1f));
        rec.DampingDt = dt;
    }

    private static void Follow(BodyRecord rec, Transform t, float invDt)
    {
        var body = rec.Body;
        var target = t.position;
        var targetRot = t.rotation;
        body.Velocity = J((target - N(body.Position)) * invDt);
        var dq = targetRot * Quaternion.Conjugate(N(body.Orientation));
        if (dq.W < 0f) dq = Quaternion.Negate(dq);
        var s = MathF.Sqrt(dq.X * dq.X + dq.Y * dq.Y + dq.Z * dq.Z);
        var angular = Vector3.Zero;
        if (s > 1e-7f)
        {
            var angle = 2f * MathF.Atan2(s, dq.W);
            angular = new Vector3(dq.X, dq.Y, dq.Z) / s * (angle * invDt);
        }
        body.AngularVelocity = J(angular);
        rec.Following = true;
        body.SetActivationState(true);
    }

    private static void StopFollowing(BodyRecord rec)
    {
        rec.Following = false;
        rec.Body.Velocity = JVector.Zero;
        rec.Body.AngularVelocity = JVector.Zero;
    }

    private void ApplyQueuedForces(float dt)
    {
        foreach (var rec in forceQueue)
        {
            rec.ForcesQueued = false;
            if (rec.Removed || !rec.IsDynamic)
            {
                rec.PendingAcceleration = rec.PendingTorque = rec.PendingAngularAcceleration = Vector3.Zero;
                continue;
            }
            var dv = rec.PendingAcceleration * dt;
            var dw = (ApplyInverseInertia(rec, rec.PendingTorque) + rec.PendingAngularAcceleration) * dt;
            rec.PendingAcceleration = rec.PendingTorque = rec.PendingAngularAcceleration = Vector3.Zero;
            if (dv != Vector3.Zero) AddVelocity(rec, dv);
            if (dw != Vector3.Zero) AddAngularVelocity(rec, dw);
        }
        forceQueue.Clear();
    }

    /// <summary>
    /// Jitter applies in a step the gravity it lined up at the end of the one before, so a gravity
    /// change, a gravity flag turned on or off, a new or a freshly freed body would be a step late.
    /// The difference to what this step should apply goes on as a velocity change before the step.
    /// Every such change also wakes the body, which Jitter reports awake only from the step on.
    /// </summary>
    private void CorrectLinedUpGravity(float dt)
    {
        foreach (var rec in dynamicOrder)
        {
            if (rec.Removed) continue;
            var wanted = rec.Component!.useGravity ? gravity : Vector3.Zero;
            if (wanted == rec.LinedUpGravity) continue;
            rec.Body.Velocity = J(N(rec.Body.Velocity) + (wanted - rec.LinedUpGravity) * dt);
            rec.LinedUpGravity = wanted;
        }
    }

    /// <summary>What Jitter has lined up for the next step: the gravity now, for awake bodies that feel it.</summary>
    private void LineUpGravity()
    {
        foreach (var rec in dynamicOrder)
            if (!rec.Removed && rec.Body.IsActive) rec.LinedUpGravity = rec.Component!.useGravity ? gravity : Vector3.Zero;
    }

    /// <summary>
    /// Kinematic bodies that were not following their transforms go to sleep: Jitter never sleeps them on
    /// its own, and every awake one costs each step, however still. Following wakes them again.
    /// </summary>
    private void SettleKinematic()
    {
        var active = world.RigidBodies.Active;
        for (var i = 0; i < active.Length; i++)
            if (active[i].Tag is BodyRecord { IsKinematic: true, Following: false, Removed: false } rec)
                rec.Body.SetActivationState(false);
    }

    /// <summary>Dynamic bodies that moved put their transforms where the simulation left them.</summary>
    private void WriteBack()
    {
        foreach (var rec in dynamicOrder)
        {
            if (rec.Removed || !rec.Body.IsActive) continue;
            MarkMoved(rec);
            var t = rec.OwnerTransform;
            var pos = N(rec.Body.Position);
            var rot = N(rec.Body.Orientation);
            if (t.parent is null) t.SetLocalPositionAndRotation(pos, rot);
            else t.SetPositionAndRotation(pos, rot);
            rec.OwnerVersion = t.Version;
            if (rec.HasChildColliders)
                foreach (var c in rec.Colliders) c.Link!.Version = c.transform.Version;
        }
    }

    /// <summary>Puts every body where its transform is, at once (kinematic bodies jump instead of sweeping).</summary>
    public void SyncTransforms()
    {
        Flush();
        for (var i = 0; i < changedTransforms.Count; i++)
        {
            if (Changed(changedTransforms[i]) is not { } rec) continue;
            MarkMoved(rec);
            MoveTo(rec, rec.OwnerTransform);
            if (rec.IsKinematic) StopFollowing(rec);
        }
        changedTransforms.Clear();
        Flush();
    }
}
