using System.Numerics;

namespace Engine;

/// <summary>A sphere of <see cref="radius"/> at <see cref="Collider.center"/>; the largest axis of the object's scale scales it.</summary>
public sealed class SphereCollider : Collider
{
    private float radiusValue = 0.5f;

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
