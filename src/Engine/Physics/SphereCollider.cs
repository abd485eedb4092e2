using System.Numerics;

namespace Engine;

/// <summary>A sphere of <see cref="radius"/> at <see cref="center"/>; the largest axis of the object's scale scales it.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 centerValue;
    private float radiusValue = 0.5f;

    public Vector3 center
    {
        get => centerValue;
        set { centerValue = Finite(value, nameof(center)); GeometryChanged(); }
    }

    public float radius
    {
        get => radiusValue;
        set { radiusValue = Positive(value, nameof(radius)); GeometryChanged(); }
    }

    internal override ShapeSpec Describe(Vector3 lossyScale)
    {
        var s = Vector3.Abs(lossyScale);
        return new(ShapeKind.Sphere, centerValue * lossyScale, Vector3.Zero, radiusValue * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), 0f, 1);
    }
}
