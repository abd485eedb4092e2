using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Engine;

// Adapter: the records that tie our components to Jitter's bodies, shapes and constraints.

internal sealed class JointRecord
{
    public JointRecord(Joint component) { Component = component; }

    public readonly Joint Component;
    public WeldJoint? Weld;
    public BodyRecord? A, B;
    public float LastForce;
}
