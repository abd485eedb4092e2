namespace Engine;

/// <summary>Welds the body on its object to <see cref="Joint.connectedBody"/> in the pose they have when the joint is made.</summary>
public sealed class FixedJoint : Joint
{
}
