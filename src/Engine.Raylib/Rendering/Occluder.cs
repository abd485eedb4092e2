using System.Numerics;

namespace Engine;

/// <summary>
/// An opaque rectangle lying in an axis plane, facing one way along that axis (a roof's top, a wall):
/// seen from its front, it hides whatever lies wholly in the shadow it casts away from the eye.
/// </summary>
internal sealed class Occluder
{
    /// <summary>0..5: +x, -x, +y, -y, +z, -z, the way its face looks.</summary>
    public readonly int Axis;
    /// <summary>Where its plane cuts the axis.</summary>
    public readonly float Plane;
    /// <summary>The rectangle: the two other coordinates (x before y before z).</summary>
    public readonly Vector2 Min, Max;
    public readonly Renderer Owner;

    public Occluder(Renderer owner, int axis, float plane, Vector2 min, Vector2 max)
    {
        Owner = owner;
        Axis = axis;
        Plane = plane;
        Min = min;
        Max = max;
    }

    public float Area => (Max.X - Min.X) * (Max.Y - Min.Y);

    public Vector3 Center => Lift((Min + Max) * 0.5f, Plane);

    private int Dim => Axis / 2;
    private float Sign => Axis % 2 == 0 ? 1f : -1f;

    private static float Get(Vector3 v, int dim) => dim == 0 ? v.X : dim == 1 ? v.Y : v.Z;

    private Vector2 Flat(Vector3 v) => Flat(v, Dim);

    private static Vector2 Flat(Vector3 v, int dim) => dim switch { 0 => new Vector2(v.Y, v.Z), 1 => new Vector2(v.X, v.Z), _ => new Vector2(v.X, v.Y) };

    private Vector3 Lift(Vector2 f, float along) => Dim switch
    {
        0 => new Vector3(along, f.X, f.Y),
        1 => new Vector3(f.X, along, f.Y),
        _ => new Vector3(f.X, f.Y, along),
    };

    /// <summary>The four corners, in world space.</summary>
    public Vector3 Corner(int i) => Lift(new Vector2(i % 2 == 0 ? Min.X : Max.X, i < 2 ? Min.Y : Max.Y), Plane);

    /// <summary>How far in front of its face <paramref name="p"/> lies (negative behind).</summary>
    public float InFront(Vector3 p) => (Get(p, Dim) - Plane) * Sign;

    // Inside the rectangle by this much at least: the triangles' edges are not drawn pixel-true.
    private const float Inset = 0.05f;
    // Behind the plane by this much at least.
    private const float Behind = 0.05f;

    /// <summary>
    /// Whether the whole box lies in the shadow cast from <paramref name="eye"/> (the eye must be in front). With a
    /// <paramref name="minDepth"/>, only the part of the rectangle at least that far along <paramref name="forward"/>
    /// casts it: nearer, the near plane has cut the face away and what lies behind it shows.
    /// </summary>
    public bool Hides(Bounds box, Vector3 eye, Vector3 forward = default, float minDepth = float.NegativeInfinity)
    {
        var front = InFront(eye);
        var lo = box.min;
        var hi = box.max;
        for (var i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
            var back = InFront(c);
            if (back > -Behind) return false;
            // Where the line of sight to the corner crosses the plane. The crossings of all the box's points fill
            // the hull of its corners' crossings, so these decide for the whole box.
            var t = front / (front - back);
            var crossing = eye + (c - eye) * t;
            var hit = Flat(crossing);
            if (hit.X < Min.X + Inset || hit.X > Max.X - Inset || hit.Y < Min.Y + Inset || hit.Y > Max.Y - Inset) return false;
            if (Vector3.Dot(crossing - eye, forward) < minDepth) return false;
        }
        return true;
    }

    /// <summary>
    /// The rectangle that triangles <paramref name="t"/> and the next make, when they face way
    /// <paramref name="axis"/>, lie in one plane and together fill their bounding rectangle; else null.
    /// </summary>
    public static Occluder? FromQuad(Renderer owner, int axis, Vector3[] pos, int[] tris, int t)
    {
        var dim = axis / 2;
        var plane = Get(pos[tris[3 * t]], dim);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var area = 0f;
        for (var k = 0; k < 2; k++)
        {
            var a = pos[tris[3 * (t + k)]];
            var b = pos[tris[3 * (t + k) + 1]];
            var c = pos[tris[3 * (t + k) + 2]];
            if (MathF.Abs(Get(a, dim) - plane) > 1e-3f || MathF.Abs(Get(b, dim) - plane) > 1e-3f || MathF.Abs(Get(c, dim) - plane) > 1e-3f) return null;
            Vector2 fa = Flat(a, dim), fb = Flat(b, dim), fc = Flat(c, dim);
            min = Vector2.Min(min, Vector2.Min(fa, Vector2.Min(fb, fc)));
            max = Vector2.Max(max, Vector2.Max(fa, Vector2.Max(fb, fc)));
            area += MathF.Abs((fb.X - fa.X) * (fc.Y - fa.Y) - (fc.X - fa.X) * (fb.Y - fa.Y)) * 0.5f;
        }
        var rect = (max.X - min.X) * (max.Y - min.Y);
        if (rect < StaticBatcher.MinOccluderArea || MathF.Abs(area - rect) > rect * 1e-3f) return null;
        return new Occluder(owner, axis, plane, min, max);
    }
}
