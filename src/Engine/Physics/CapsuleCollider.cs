using System.Numerics;

namespace Engine;

/// <summary>
/// A capsule: a cylinder with half-sphere ends, <see cref="height"/> long in all along the local axis
/// <see cref="direction"/> (0 x, 1 y, 2 z), centred at <see cref="Collider.center"/>.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radiusValue = 0.5f;
    private float heightValue = 2f;
    private int directionValue = 1;

    public float radius
    {
        get => radiusValue;
        set { radiusValue = Positive(value, nameof(radius)); GeometryChanged(); }
    }

    /// <summary>Total length, end caps included; a height below twice the radius makes a sphere.</summary>
    public float height
    {
        get => heightValue;
        set { heightValue = Positive(value, nameof(height)); GeometryChanged(); }
    }

    /// <summary>The local axis the capsule lies along: 0 x, 1 y, 2 z.</summary>
    public int direction
    {
        get => directionValue;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(direction), value, "direction is 0 (x), 1 (y) or 2 (z)");
            directionValue = value;
            GeometryChanged();
        }
    }

    internal override ShapeSpec Describe(Vector3 lossyScale)
    {
        var s = Vector3.Abs(lossyScale);
        float along, across;
        switch (directionValue)
        {
            case 0: along = s.X; across = MathF.Max(s.Y, s.Z); break;
            case 2: along = s.Z; across = MathF.Max(s.X, s.Y); break;
            default: along = s.Y; across = MathF.Max(s.X, s.Z); break;
        }
        return new(ShapeKind.Capsule, centerValue * lossyScale, Vector3.Zero, radiusValue * across, heightValue * along, directionValue);
    }
}
