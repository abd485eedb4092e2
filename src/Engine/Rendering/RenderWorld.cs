using System.Numerics;

namespace Engine;

/// <summary>
/// Everything that is drawn, kept up to date by the components themselves, plus the scene's light
/// and fog and the screen size. Works headless; a drawing backend reads it.
/// </summary>
public sealed class RenderWorld : EngineSystem
{
    internal readonly IndexedList<Renderer> Renderers = new();
    /// <summary>
    /// The drawn renderers a static batch has not taken in (a backend that batches keeps it so): a frame walks these,
    /// not the whole city, however tall the tower.
    /// </summary>
    internal readonly IndexedList<Renderer> Loose = new();
    /// <summary>
    /// Batch members switched off since the batcher last looked: their batches are checked in the next frame, near or
    /// far, so a member that comes back on somewhere else (a reused block) is not left drawn where it was.
    /// </summary>
    internal readonly List<Renderer> OffMembers = new();
    internal readonly List<Camera> Cameras = new();
    internal readonly List<Light> Lights = new();
    internal readonly List<TrailRenderer> Trails = new();
    internal readonly List<ParticleSystem> Particles = new();
    internal readonly List<TextMesh> Texts = new();
    internal readonly List<SpriteRenderer> Sprites = new();

    /// <summary>The screen (window client area) in pixels; headless runs keep the portrait default.</summary>
    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;

    public Color AmbientLight { get; set; } = new(0.45f, 0.47f, 0.55f);
    public Color SkyColor { get; set; } = new(0.62f, 0.78f, 0.92f);
    public bool Fog { get; set; } = true;
    public Color FogColor { get; set; } = new(0.62f, 0.78f, 0.92f);
    public float FogStartDistance { get; set; } = 60f;
    public float FogEndDistance { get; set; } = 400f;
    /// <summary>
    /// Up to this height of the eye (above y = 0) the fog's distances are as set; higher up they grow in proportion to
    /// the eye's height, so the ground straight below shows through as much haze from any height while the horizon
    /// stays fogged. Unlimited by default: the fog is the same at every height.
    /// </summary>
    public float FogHeight { get; set; } = float.PositiveInfinity;
    /// <summary>
    /// How far from the eye the scene is drawn, whatever the fog would let show; past it only stand-ins
    /// (<see cref="Renderer.standIn"/>) are drawn. Unlimited by default.
    /// </summary>
    public float DrawDistance { get; set; } = float.PositiveInfinity;

    /// <summary>How much the fog's distances grow for an eye at <paramref name="eye"/> (see <see cref="FogHeight"/>).</summary>
    public float FogScale(Vector3 eye) => eye.Y > FogHeight && FogHeight > 0f ? eye.Y / FogHeight : 1f;

    /// <summary>Where the fog ends seen from <paramref name="eye"/>, or infinity without fog.</summary>
    public float FogEndAt(Vector3 eye) => Fog ? FogEndDistance * FogScale(eye) : float.PositiveInfinity;
    /// <summary>
    /// How far from the eye a mesh's details (<see cref="Mesh.detailStart"/>) are still drawn: a thing wholly farther
    /// is drawn without them. Unlimited by default; a scene sets it where the details are a pixel or two, deep in its fog.
    /// </summary>
    public float DetailDistance { get; set; } = float.PositiveInfinity;
    /// <summary>How far the small details (<see cref="Mesh.smallDetailStart"/>) are drawn; at most <see cref="DetailDistance"/>.</summary>
    public float SmallDetailDistance { get; set; } = float.PositiveInfinity;

    /// <summary>Used when the scene has no enabled <see cref="Light"/>: late-morning sun from behind the left shoulder.</summary>
    public Vector3 DefaultLightDirection { get; set; } = Vector3.Normalize(new Vector3(0.4f, -1f, 0.6f));

    /// <summary>Small extra camera offset (haptics shake); added after the cameras are placed.</summary>
    internal Vector3 ShakeOffset;

    public static RenderWorld Of(Runtime runtime) => runtime.GetOrAddSystem<RenderWorld>();
    public static RenderWorld Current => Of(Runtime.Current);

    internal static void Add<T>(List<T> list, T item) { if (!list.Contains(item)) list.Add(item); }
    internal static void Add<T>(IndexedList<T> list, T item) where T : class => list.Add(item);

    public IReadOnlyList<Renderer> AllRenderers => Renderers;

    /// <summary>The light that lights the scene: the first enabled one.</summary>
    public Light? MainLight => Lights.Count > 0 ? Lights[0] : null;

    public Vector3 LightDirection => MainLight is { } l ? l.transform.forward : DefaultLightDirection;
    public Color LightColor => MainLight is { } l ? new Color(l.color.r * l.intensity, l.color.g * l.intensity, l.color.b * l.intensity) : new Color(0.75f, 0.73f, 0.68f);

    public override void SceneUnloading(Scene scene) => ShakeOffset = Vector3.Zero;
}
