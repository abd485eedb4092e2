using System.Numerics;

namespace Engine;

/// <summary>
/// A camera pose the main camera can take: its own transform, moved onto a follow target plus an
/// offset and turned towards a look-at target, with its own lens. The live one is chosen by the brain.
/// Extensions on the same object may then correct the pose (keep it clear of walls, frame a subject)
/// without touching the transform, so the wanted pose is never lost.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    private static long activationCounter;

    /// <summary>Higher wins; among equals the one activated last.</summary>
    public int Priority { get; set; } = 10;
    public Transform? Follow { get; set; }
    public Transform? LookAt { get; set; }
    /// <summary>World-axis offset from the follow target.</summary>
    public Vector3 FollowOffset { get; set; } = new(0, 3, -8);
    public Lens Lens = new();

    /// <summary>Order of activation, for the tie-break.</summary>
    internal long ActivationStamp;

    private readonly List<VirtualCameraExtension> extensions = new();
    private CameraPose state;
    private int stateFrame = -1;

    /// <summary>The pose the main camera takes from this camera: the transform and lens, as the extensions corrected them.</summary>
    public CameraPose State => state;

    protected internal override void OnEnable()
    {
        ActivationStamp = ++activationCounter;
        RenderWorld.Add(CameraBrain.Of(Runtime.Current).Cameras, this);
    }

    protected internal override void OnDisable() => CameraBrain.Of(Runtime.Current).Cameras.Remove(this);

    internal void AddExtension(VirtualCameraExtension extension)
    {
        if (!extensions.Contains(extension)) extensions.Add(extension);
    }

    internal void RemoveExtension(VirtualCameraExtension extension) => extensions.Remove(extension);

    /// <summary>Moves this camera's transform to its targets (done by the brain after all updates).</summary>
    internal void UpdatePose()
    {
        if (Follow is not null && Follow.gameObject.IsAlive()) transform.position = Follow.position + FollowOffset;
        if (LookAt is not null && LookAt.gameObject.IsAlive())
        {
            var dir = LookAt.position - transform.position;
            if (dir.LengthSquared() > 1e-10f) transform.rotation = Rotations.LookRotation(dir, Vector3.UnitY);
        }
        state = new CameraPose(transform.position, transform.rotation, Lens.FieldOfView);
    }

    /// <summary>
    /// Runs the extensions over the pose, once a frame, for the cameras the brain shows. An extension
    /// learns whether the camera was shown the frame before, so it can start afresh instead of easing.
    /// </summary>
    internal void Correct(int frame, float deltaTime)
    {
        if (stateFrame == frame) return;
        var continued = stateFrame == frame - 1;
        stateFrame = frame;
        for (var i = 0; i < extensions.Count; i++)
            if (extensions[i].isActiveAndEnabled) extensions[i].PostPipeline(this, ref state, deltaTime, continued);
    }
}

/// <summary>Where a virtual camera puts the eye, where it looks and its vertical field of view in degrees.</summary>
public record struct CameraPose(Vector3 Position, Quaternion Rotation, float FieldOfView);

/// <summary>A stage after a virtual camera has moved to its targets, on the camera's own object; it corrects the pose the brain uses.</summary>
public abstract class VirtualCameraExtension : Behaviour
{
    private VirtualCamera? owner;

    protected internal override void OnEnable()
    {
        owner = GetComponent<VirtualCamera>();
        owner?.AddExtension(this);
    }

    protected internal override void OnDisable() => owner?.RemoveExtension(this);

    /// <summary>
    /// Corrects <paramref name="pose"/>; <paramref name="continued"/> is false on the first frame the
    /// camera is shown again (after a cut or a stretch off screen), where no easing should carry over.
    /// </summary>
    protected internal abstract void PostPipeline(VirtualCamera camera, ref CameraPose pose, float deltaTime, bool continued);
}
