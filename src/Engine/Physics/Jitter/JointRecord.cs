using Jitter2.Dynamics.Constraints;

namespace Engine;

/// <summary>A joint component's Jitter weld and the two bodies it ties.</summary>
internal sealed class JointRecord
{
    public JointRecord(Joint component) { Component = component; }

    public readonly Joint Component;
    public WeldJoint? Weld;
    public BodyRecord? A, B;
    public float LastForce;
}
