using System.Numerics;

namespace Engine;

/// <summary>
/// The virtual-camera system. After all updates it moves each virtual camera to its targets, picks
/// the live one (highest priority, then the one activated last) and puts the main camera on it,
/// blending from the previous live camera over the time the blend settings give for that pair.
/// </summary>
public sealed class CameraBrain : EngineSystem
{
    internal readonly List<VirtualCamera> Cameras = new();

    private VirtualCamera? live;
    private VirtualCamera? blendFrom;
    private Pose frozenFrom;
    private bool blending;
    private float blendElapsed;
    private float blendDuration;

    private float shakeLeft;
    private float shakeLength;
    private float shakeAmplitude;
    private readonly Random shakeRandom = new(7);

    public static CameraBrain Of(Runtime runtime) => runtime.GetOrAddSystem<CameraBrain>();
    public static CameraBrain Current => Of(Runtime.Current);

    /// <summary>Custom blends between named cameras.</summary>
    public CameraBlendSettings CustomBlends { get; set; } = new();
    /// <summary>Seconds for a pair not in <see cref="CustomBlends"/>.</summary>
    public float DefaultBlendTime { get; set; } = 2f;

    public VirtualCamera? LiveCamera => live;
    public bool IsBlending => blending;
    /// <summary>0 to 1 through the current blend (1 when not blending).</summary>
    public float BlendProgress => blending && blendDuration > 0 ? Mathf.Clamp01(blendElapsed / blendDuration) : 1f;

    private readonly record struct Pose(Vector3 Position, Quaternion Rotation, float Fov);

    private static Pose PoseOf(VirtualCamera v) => new(v.State.Position, v.State.Rotation, v.State.FieldOfView);

    /// <summary>
    /// Degrees added to the field of view the main camera takes from the live camera: a punch on impact
    /// tweens this, so it shows over whatever lens the live camera has and is never overwritten by it.
    /// </summary>
    public float FieldOfViewOffset { get; set; }

    /// <summary>The live-camera rule: highest priority, then the most recently activated.</summary>
    public VirtualCamera? PickLive()
    {
        VirtualCamera? best = null;
        foreach (var v in Cameras)
        {
            if (best is null || v.Priority > best.Priority || (v.Priority == best.Priority && v.ActivationStamp > best.ActivationStamp))
                best = v;
        }
        return best;
    }

    public override void AfterAllUpdates()
    {
        for (var i = 0; i < Cameras.Count; i++) Cameras[i].UpdatePose();
        UpdateShake();

        var next = PickLive();
        if (next != live)
        {
            StartBlend(live, next);
            live = next;
        }
        else if (blending)
        {
            blendElapsed += Runtime.Clock.DeltaTime;
        }
        if (blending && (blendElapsed >= blendDuration || live is null)) { blending = false; blendFrom = null; }

        var cam = Camera.main;
        if (cam is null || live is null) return;
        var frame = Runtime.Clock.FrameCount;
        var dt = Runtime.Clock.DeltaTime;
        live.Correct(frame, dt);
        var target = PoseOf(live);
        var pose = target;
        if (blending)
        {
            var fromAlive = blendFrom is not null && blendFrom.gameObject.IsAlive() && blendFrom.gameObject.activeInHierarchy;
            if (fromAlive) blendFrom!.Correct(frame, dt);
            var from = fromAlive ? PoseOf(blendFrom!) : frozenFrom;
            var t = EaseInOut(BlendProgress);
            pose = new Pose(Vector3.Lerp(from.Position, target.Position, t), Quaternion.Slerp(from.Rotation, target.Rotation, t), from.Fov + (target.Fov - from.Fov) * t);
        }
        cam.transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        cam.fieldOfView = pose.Fov + FieldOfViewOffset;
    }

    private void StartBlend(VirtualCamera? from, VirtualCamera? to)
    {
        if (from is null || to is null) { blending = false; blendFrom = null; return; }
        var time = CustomBlends.FindTime(from.name, to.name) ?? DefaultBlendTime;
        if (time <= 0f) { blending = false; blendFrom = null; return; }
        var cam = Camera.main;
        // A blend interrupted by another starts from where the camera is now.
        if (blending && cam is not null)
        {
            frozenFrom = new Pose(cam.transform.position, cam.transform.rotation, cam.fieldOfView);
            blendFrom = null;
        }
        else
        {
            frozenFrom = PoseOf(from);
            blendFrom = from;
        }
        blending = true;
        blendElapsed = 0f;
        blendDuration = time;
    }

    private static float EaseInOut(float t) => t * t * (3f - 2f * t);

    /// <summary>A short camera shake (haptics stand-in): <paramref name="amplitude"/> world units fading over <paramref name="seconds"/>.</summary>
    public void Shake(float seconds, float amplitude)
    {
        if (seconds <= 0f) return;
        shakeLength = shakeLeft = seconds;
        shakeAmplitude = amplitude;
    }

    private void UpdateShake()
    {
        var world = RenderWorld.Of(Runtime);
        if (shakeLeft <= 0f) { world.ShakeOffset = Vector3.Zero; return; }
        shakeLeft -= Runtime.Clock.UnscaledDelta;
        var k = Math.Max(shakeLeft, 0f) / shakeLength * shakeAmplitude;
        world.ShakeOffset = new Vector3((float)shakeRandom.NextDouble() * 2 - 1, (float)shakeRandom.NextDouble() * 2 - 1, 0) * k;
    }

    public override void SceneUnloading(Scene scene)
    {
        live = null;
        blending = false;
        blendFrom = null;
        FieldOfViewOffset = 0f;
    }
}
