namespace Engine.Tests;

/// <summary>Float comparisons with a stated tolerance; rotations compare as rotations (q and -q are equal).</summary>
public static class Approx
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if (Vector3.Distance(expected, actual) > tolerance) Assert.Fail($"expected {expected}, got {actual} (tolerance {tolerance})");
    }

    public static void SameRotation(Quaternion expected, Quaternion actual, float toleranceDegrees = 0.01f)
    {
        var angle = Rotations.Angle(expected, actual);
        if (!(angle <= toleranceDegrees)) Assert.Fail($"expected {expected}, got {actual}: {angle} degrees apart");
    }
}
