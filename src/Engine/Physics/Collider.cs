using System.Numerics;

namespace Engine;

/// <summary>
/// A collision shape on an object. It belongs to the nearest <see cref="Rigidbody"/> on its object or
/// above it; without one it is static. A trigger reports overlaps instead of colliding.
/// </summary>
public abstract class Collider : Component
{
    private bool trigger;

    internal PhysicsWorld? World;
    /// <summary>Adapter-side state: the body record and shape this collider is part of.</summary>
    internal ColliderLink? Link;

    protected override bool CanBeDisabled => true;

    /// <summary>A trigger collides with nothing and reports overlaps; can be switched at any time.</summary>
    public bool isTrigger
    {
        get => trigger;
        set { if (trigger == value) return; trigger = value; World?.TriggerChanged(this); }
    }

    /// <summary>The body this collider belongs to, or null when it is static.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            for (var t = transform; t is not null; t = t.parent)
            {
                var rb = t.gameObject.GetComponent<Rigidbody>();
                if (rb is not null) return rb;
            }
            return null;
        }
    }

    /// <summary>World-space box around the collider.</summary>
    public Bounds bounds => World?.GetBounds(this) ?? new Bounds(transform.position, Vector3.Zero);

    /// <summary>The collider's geometry in its own object's frame, with the object's world scale applied.</summary>
    internal abstract ShapeSpec Describe(Vector3 lossyScale);

    /// <summary>Called by subclasses when their geometry changes.</summary>
    private protected Vector3 centerValue;

    /// <summary>The shape's centre in the object's own axes, before its scale.</summary>
    public Vector3 center
    {
        get => centerValue;
        set { centerValue = Finite(value, nameof(center)); GeometryChanged(); }
    }

    protected void GeometryChanged() => World?.GeometryChanged(this);

    protected internal override void OnEnable()
    {
        World = PhysicsSystem.Of(Runtime.Current).World;
        World.AddCollider(this);
    }

    protected internal override void OnDisable()
    {
        World?.RemoveCollider(this);
        World = null;
    }

    internal static float Positive(float value, string name)
    {
        if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite number from 0 up");
        return value;
    }

    internal static Vector3 Finite(Vector3 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) throw new ArgumentException($"{name} must be finite, got {v}", name);
        return v;
    }
}

internal enum ShapeKind { Box, Sphere, Capsule }

/// <summary>
/// Scaled collider geometry in the collider object's frame. Box: <see cref="Size"/> is the full size.
/// Sphere: <see cref="Radius"/>. Capsule: <see cref="Radius"/>, total <see cref="Height"/> along <see cref="Axis"/> (0 x, 1 y, 2 z).
/// </summary>
internal readonly record struct ShapeSpec(ShapeKind Kind, Vector3 Center, Vector3 Size, float Radius, float Height, int Axis);
