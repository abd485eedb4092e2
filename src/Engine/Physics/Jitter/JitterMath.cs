using System.Numerics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>Conversions between our System.Numerics values and Jitter's; both use the same axes and quaternion order.</summary>
internal static class JitterMath
{
    public static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 N(JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion N(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
