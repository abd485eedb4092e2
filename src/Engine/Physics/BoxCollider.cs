using System.Numerics;

namespace Engine;

/// <summary>A box, <see cref="size"/> across, centred at <see cref="Collider.center"/> in the object's own axes.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 sizeValue = Vector3.One;

    /// <summary>Full size along each local axis, before the object's scale.</summary>
    public Vector3 size
    {
        get => sizeValue;
        set
        {
            Finite(value, nameof(size));
            if (value.X < 0f || value.Y < 0f || value.Z < 0f) throw new ArgumentOutOfRangeException(nameof(size), value, "a box size cannot be negative");
            sizeValue = value;
            GeometryChanged();
        }
    }

    internal override ShapeSpec Describe(Vector3 lossyScale) =>
        new(ShapeKind.Box, centerValue * lossyScale, Vector3.Abs(sizeValue * lossyScale), 0f, 0f, 1);
}
