using System.Numerics;

namespace Engine;

/// <summary>
/// A perspective camera looking along its transform's forward. Screen points are pixels with the
/// origin at the bottom-left, plus depth along the camera's forward in world units.
/// </summary>
public sealed class Camera : Component
{
    protected override bool CanBeDisabled => true;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 60f;
    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 1000f;
    /// <summary>Clear colour; null uses the scene's sky colour.</summary>
    public Color? backgroundColor { get; set; }

    /// <summary>The camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? main
    {
        get
        {
            var cams = RenderWorld.Current.Cameras;
            foreach (var c in cams) if (c.CompareTag("MainCamera")) return c;
            if (cams.Count > 0) return cams[0];
            // A scene being installed has not woken yet, so its camera is not registered: look for it.
            foreach (var root in Runtime.Current.Scenes.AllRoots())
                foreach (var c in root.GetComponentsInChildren<Camera>())
                    if (c.CompareTag("MainCamera")) return c;
            return null;
        }
    }

    public int pixelWidth => Screen.width;
    public int pixelHeight => Screen.height;
    public float aspect => pixelHeight > 0 ? (float)pixelWidth / pixelHeight : 1f;

    /// <summary>Where the camera is drawn from this frame (its pose plus any shake).</summary>
    internal Vector3 ViewPosition => transform.position + RenderWorld.Current.ShakeOffset;

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - ViewPosition, Quaternion.Inverse(transform.rotation));
        var depth = local.Z;
        var t = MathF.Tan(fieldOfView * MathF.PI / 360f);
        // A point on the camera plane has no screen position; keep the numbers finite.
        var d = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        var nx = local.X / (d * t * aspect);
        var ny = local.Y / (d * t);
        return new Vector3((nx * 0.5f + 0.5f) * pixelWidth, (ny * 0.5f + 0.5f) * pixelHeight, depth);
    }

    /// <summary>The world point under a screen pixel at depth <c>screen.Z</c> along the camera's forward.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var t = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var nx = pixelWidth > 0 ? screen.X / pixelWidth * 2f - 1f : 0f;
        var ny = pixelHeight > 0 ? screen.Y / pixelHeight * 2f - 1f : 0f;
        var local = new Vector3(nx * screen.Z * t * aspect, ny * screen.Z * t, screen.Z);
        return ViewPosition + Vector3.Transform(local, transform.rotation);
    }

    /// <summary>Origin and direction of the ray from the camera through a screen pixel.</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector3 screen)
    {
        var far = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 1f));
        return (ViewPosition, Vector3.Normalize(far - ViewPosition));
    }

    /// <summary>World to view space for OpenGL: the left-handed world is mirrored in z here and nowhere else.</summary>
    internal Matrix4x4 GlViewMatrix()
    {
        var rot = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(transform.rotation));
        return Matrix4x4.CreateTranslation(-ViewPosition) * rot * Matrix4x4.CreateScale(1f, 1f, -1f);
    }

    /// <summary>OpenGL perspective (depth -1..1) in row-vector form.</summary>
    internal Matrix4x4 GlProjectionMatrix()
    {
        var f = 1f / MathF.Tan(fieldOfView * MathF.PI / 360f);
        float n = nearClipPlane, fa = farClipPlane;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (fa + n) / (n - fa), -1,
            0, 0, 2 * fa * n / (n - fa), 0);
    }

    protected internal override void OnEnable() => RenderWorld.Add(RenderWorld.Current.Cameras, this);
    protected internal override void OnDisable() => RenderWorld.Current.Cameras.Remove(this);
}
