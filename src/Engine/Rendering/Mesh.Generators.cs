/*
 * Generates primitive meshes: boxes, planes, cylinders, cones, spheres and tori. Each generator
 * adds vertices to a Builder, joins them by index into triangles with a rough outward direction,
 * and calls Build to copy the lists into a new Mesh. Shapes are made centred on the origin; Lift
 * supplies the shift that stands them on their pivot instead. Cylinders and cones share Revolved,
 * which closes its open ends with Cap.
 */
using System.Numerics;

namespace Engine;

public sealed partial class Mesh
{
    /// <summary>Collects vertices and triangles; each triangle is turned to face its intended outward normal.</summary>
    private sealed class Builder
    {
        public readonly List<Vector3> P = new();
        public readonly List<Vector3> N = new();
        public readonly List<int> I = new();

        /// <summary>
        /// The normal may have any length except zero, which cannot be normalised. The returned
        /// index is what Triangle and Quad expect.
        /// </summary>
        public int Vertex(Vector3 p, Vector3 n) { P.Add(p); N.Add(Vector3.Normalize(n)); return P.Count - 1; }

        public void Triangle(int a, int b, int c, Vector3 outward)
        {
            var cross = Vector3.Cross(P[b] - P[a], P[c] - P[a]);
            if (cross.LengthSquared() < 1e-20f) return; // degenerate (a pole)
            // Stored triangles have their cross product pointing against outward; the z mirror in
            // Camera.GlViewMatrix reverses that on the way to OpenGL. For (0,0,0), (1,0,0),
            // (0,1,0) with outward +z the cross is (0,0,1), the dot is 1, and b and c swap.
            if (Vector3.Dot(cross, outward) > 0) (b, c) = (c, b);
            I.Add(a); I.Add(b); I.Add(c);
        }

        /// <summary>
        /// Corners must follow the outline, in either direction, because the split runs along the
        /// diagonal a-c. Each half then fixes its own winding.
        /// </summary>
        public void Quad(int a, int b, int c, int d, Vector3 outward)
        {
            Triangle(a, b, c, outward);
            Triangle(a, c, d, outward);
        }

        public Mesh Build(string name, Vector3 shift)
        {
            var m = new Mesh(name);
            var pos = P.ToArray();
            // Only positions move; a shift leaves normals as they are.
            if (shift != Vector3.Zero) for (var i = 0; i < pos.Length; i++) pos[i] += shift;
            m.SetData(pos, N.ToArray(), I.ToArray());
            return m;
        }
    }

    /// <summary>
    /// Half the height, because the shapes are built centred: a box 4 high spans -2 to 2 and is
    /// raised by 2 to span 0 to 4.
    /// </summary>
    private static Vector3 Lift(bool pivotAtBottom, float height) => pivotAtBottom ? new Vector3(0, height * 0.5f, 0) : Vector3.Zero;

    /// <summary>A box of <paramref name="size"/>, centred, or standing on its pivot when <paramref name="pivotAtBottom"/>.</summary>
    public static Mesh Box(Vector3 size, bool pivotAtBottom = false)
    {
        var b = new Builder();
        var h = size * 0.5f;
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            // Two axes across the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            // u is chosen perpendicular to n, so v comes out at unit length and the three form the
            // face's own axes.
            var v = Vector3.Cross(n, u);
            // Multiplies per component, picking the half size along each axis. For size (2, 4, 6)
            // and n = +y, c is (0, 2, 0), du is (1, 0, 0) and dv is (0, 0, -3), so the corners are
            // (±1, 2, ±3).
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            // Faces share no vertices, 24 in all, so each keeps its flat normal and the edges stay
            // sharp.
            var i0 = b.Vertex(c - du - dv, n);
            var i1 = b.Vertex(c + du - dv, n);
            var i2 = b.Vertex(c + du + dv, n);
            var i3 = b.Vertex(c - du + dv, n);
            b.Quad(i0, i1, i2, i3, n);
        }
        return b.Build("Box", Lift(pivotAtBottom, size.Y));
    }

    public static Mesh Box(float size = 1f, bool pivotAtBottom = false) => Box(new Vector3(size), pivotAtBottom);

    /// <summary>A flat rectangle in the x-z plane facing up.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f)
    {
        var b = new Builder();
        var hx = width * 0.5f;
        var hz = depth * 0.5f;
        var up = Vector3.UnitY;
        var i0 = b.Vertex(new(-hx, 0, -hz), up);
        var i1 = b.Vertex(new(hx, 0, -hz), up);
        var i2 = b.Vertex(new(hx, 0, hz), up);
        var i3 = b.Vertex(new(-hx, 0, hz), up);
        // One-sided: the triangles face up only.
        b.Quad(i0, i1, i2, i3, up);
        return b.Build("Plane", Vector3.Zero);
    }

    /// <summary>An upright cylinder with smooth sides and flat caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 24, bool pivotAtBottom = false) =>
        Revolved("Cylinder", radius, radius, height, segments, pivotAtBottom);

    /// <summary>An upright cone, point at the top.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 24, bool pivotAtBottom = false) =>
        Revolved("Cone", radius, 0f, height, segments, pivotAtBottom);

    /// <summary>
    /// Joins a bottom and a top circle; a top radius of 0 gives a cone, with single triangles for
    /// sides and no top cap.
    /// </summary>
    private static Mesh Revolved(string name, float bottomRadius, float topRadius, float height, int segments, bool pivotAtBottom)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), segments, "at least 3 segments");
        var b = new Builder();
        var y0 = -height * 0.5f;
        var y1 = height * 0.5f;
        // Side normal tilts up as the side narrows.
        var slope = (bottomRadius - topRadius) / height;
        for (var i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var n0 = Vector3.Normalize(d0 + new Vector3(0, slope, 0));
            var n1 = Vector3.Normalize(d1 + new Vector3(0, slope, 0));
            var outward = Vector3.Normalize(n0 + n1);
            // Neighbouring segments repeat the vertices on their common edge with the same normal,
            // so the side still shades smoothly.
            var b0 = b.Vertex(d0 * bottomRadius + new Vector3(0, y0, 0), n0);
            var b1 = b.Vertex(d1 * bottomRadius + new Vector3(0, y0, 0), n1);
            var t1 = b.Vertex(d1 * topRadius + new Vector3(0, y1, 0), n1);
            var t0 = b.Vertex(d0 * topRadius + new Vector3(0, y1, 0), n0);
            // With no top radius t0 and t1 are the same point, so one triangle covers the segment.
            if (topRadius > 0) b.Quad(b0, b1, t1, t0, outward);
            else b.Triangle(b0, b1, t0, outward);
        }
        Cap(b, bottomRadius, y0, -Vector3.UnitY, segments);
        if (topRadius > 0) Cap(b, topRadius, y1, Vector3.UnitY, segments);
        return b.Build(name, Lift(pivotAtBottom, height));
    }

    /// <summary>
    /// Builds a fan around a centre vertex. The rim gets its own vertices because its normals point
    /// along y, unlike those of the side.
    /// </summary>
    private static void Cap(Builder b, float radius, float y, Vector3 n, int segments)
    {
        var centre = b.Vertex(new Vector3(0, y, 0), n);
        var first = b.P.Count;
        for (var i = 0; i < segments; i++)
        {
            var a = MathF.Tau * i / segments;
            b.Vertex(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius), n);
        }
        // The modulo closes the fan: with 24 segments, the last triangle joins rim vertex 23 to
        // rim vertex 0.
        for (var i = 0; i < segments; i++) b.Triangle(centre, first + i, first + (i + 1) % segments, n);
    }

    /// <summary>A UV sphere, centred (or resting on its pivot).</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16, bool pivotAtBottom = false)
    {
        if (segments < 3 || rings < 2) throw new ArgumentOutOfRangeException(nameof(segments), "a sphere needs at least 3 segments and 2 rings");
        var b = new Builder();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            // Runs to segments inclusive, so the last column repeats the first and quads never
            // wrap around. The defaults give 17 rows of 25 vertices.
            for (var s = 0; s <= segments; s++)
            {
                var theta = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Vertex(n * radius, n);
            }
        }
        var row = segments + 1;
        for (var r = 0; r < rings; r++)
        for (var s = 0; s < segments; s++)
        {
            // a lies on one ring and c directly below it. In the top row a and a + 1 are both the
            // pole, so Triangle drops the first half of the quad and keeps the other.
            int a = r * row + s, c = a + row;
            var outward = b.N[a] + b.N[a + 1] + b.N[c] + b.N[c + 1];
            b.Quad(a, a + 1, c + 1, c, outward);
        }
        return b.Build("Sphere", Lift(pivotAtBottom, radius * 2f));
    }

    /// <summary>A ring lying in the x-z plane (a donut on a table), hole along y.</summary>
    public static Mesh Torus(float radius = 0.5f, float tubeRadius = 0.2f, int segments = 32, int tubeSegments = 16, bool pivotAtBottom = false)
    {
        if (segments < 3 || tubeSegments < 3) throw new ArgumentOutOfRangeException(nameof(segments), "a torus needs at least 3 segments each way");
        var b = new Builder();
        for (var i = 0; i <= segments; i++)
        {
            var u = MathF.Tau * i / segments;
            var dir = new Vector3(MathF.Cos(u), 0, MathF.Sin(u));
            for (var j = 0; j <= tubeSegments; j++)
            {
                var v = MathF.Tau * j / tubeSegments;
                // Circles the tube: v = 0 points away from the axis and a quarter turn points up.
                // With the default radii the ring reaches 0.7 from the axis and leaves a hole of
                // radius 0.3.
                var n = dir * MathF.Cos(v) + Vector3.UnitY * MathF.Sin(v);
                b.Vertex(dir * radius + n * tubeRadius, n);
            }
        }
        var row = tubeSegments + 1;
        for (var i = 0; i < segments; i++)
        for (var j = 0; j < tubeSegments; j++)
        {
            int a = i * row + j, c = a + row;
            // The summed corner normals give the direction out of the tube. A direction from the
            // mesh centre would be wrong on the inner side, where the surface faces the axis.
            b.Quad(a, a + 1, c + 1, c, b.N[a] + b.N[a + 1] + b.N[c] + b.N[c + 1]);
        }
        return b.Build("Torus", Lift(pivotAtBottom, tubeRadius * 2f));
    }
}
