/*
 * Ties bodies together with Jitter weld joints and breaks them under load. AddJoint and
 * JointChanged only raise flags; CreatePendingJoints later makes each missing weld once its bodies
 * have records, and leaves jointsPending set for those that must wait. After each world step
 * BreakJoints measures the welds and destroys the joints that exceed their limits. A JointRecord
 * without a weld is simply waiting.
 */
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using static Engine.JitterMath;

namespace Engine;

// Adapter: joints as Jitter weld joints, made once both bodies are in the world, broken by force.
internal sealed partial class PhysicsWorld
{
    private readonly List<JointRecord> joints = new();
    private readonly List<JointRecord> broken = new();

    public void AddJoint(Joint joint)
    {
        var rec = new JointRecord(joint);
        joint.Record = rec;
        joints.Add(rec);
        jointsPending = true;
        structureDirty = true;
    }

    public void RemoveJoint(Joint joint)
    {
        if (joint.Record is not { } rec) return;
        joint.Record = null;
        RemoveWeld(rec);
        joints.Remove(rec);
    }

    public void JointChanged(Joint joint)
    {
        if (joint.Record is not { } rec) return;
        // Dropping the weld is enough: CreatePendingJoints makes a new one for any record without
        // it, reading connectedBody afresh.
        RemoveWeld(rec);
        jointsPending = true;
        structureDirty = true;
    }

    public float JointForce(Joint joint) => joint.Record?.LastForce ?? 0f;

    private static void RemoveWeld(JointRecord rec)
    {
        // B is null for a joint to the world, which still counts as present. A removed body has
        // already taken its constraints along.
        if (rec.Weld is { } weld && rec.A is { Removed: false } && rec.B is not { Removed: true }) weld.Remove();
        rec.Weld = null;
        rec.A = rec.B = null;
    }

    /// <summary>A body leaving the world takes its constraints with it; the joints wait to be made again.</summary>
    private void DropJointsOf(BodyRecord body)
    {
        foreach (var rec in joints)
        {
            if (rec.A != body && rec.B != body) continue;
            if (rec.Weld is { } weld && !body.Removed) weld.Remove();
            rec.Weld = null;
            rec.A = rec.B = null;
            jointsPending = true;
        }
    }

    private void CreatePendingJoints()
    {
        jointsPending = false;
        foreach (var rec in joints)
        {
            if (rec.Weld is not null) continue;
            var joint = rec.Component;
            var a = joint.GetComponent<Rigidbody>()?.Record;
            if (a is null) { jointsPending = true; continue; }
            BodyRecord? b = null;
            RigidBody other;
            if (joint.connectedBody is { } connected)
            {
                b = connected.Record;
                // The other body is not in the world yet, or is this same body; the joint stays
                // pending.
                if (b is null || b == a) { jointsPending = true; continue; }
                other = b.Body;
            }
            else other = world.NullBody;
            rec.Weld = new WeldJoint(world, a.Body, other, a.Body.Position);
            rec.A = a;
            rec.B = b;
        }
    }

    private void BreakJoints(float dt)
    {
        if (joints.Count == 0) return;
        // The impulse belongs to one substep, so it is divided by that length: 0.5 with dt 0.02
        // and 4 substeps is 0.5 / 0.005 = 100.
        var substep = dt / world.SubstepCount;
        foreach (var rec in joints)
        {
            if (rec.Weld is not { } weld) continue;
            var force = N(weld.BallSocket.Impulse).Length() / substep;
            var torque = N(weld.FixedAngle.Impulse).Length() / substep;
            rec.LastForce = force;
            var joint = rec.Component;
            if (force > joint.breakForce || torque > joint.breakTorque) broken.Add(rec);
        }
        if (broken.Count == 0) return;
        // Destroyed in a second loop, because removing from joints while it is being enumerated
        // would throw.
        foreach (var rec in broken)
        {
            RemoveWeld(rec);
            // A broken joint is gone at once, not at the end of the frame.
            Runtime.Current.Lifecycle.DestroyComponent(rec.Component);
        }
        broken.Clear();
    }
}
