/// <summary>
/// A self-contained camera rig: jumps to its follow target plus an offset (holding locked axes),
/// faces its look target, keeps its depth within margins of where it started, and can punch its
/// field of view on impact and shake the view. On a virtual camera (no camera of its own) the punch
/// widens that camera's lens, which the brain then shows.
/// </summary>
public class CustomCamera : Behaviour, IAfterUpdates
{
    public const float ImpactFieldOfView = 70f;
    public const float RestFieldOfView = 60f;
    public const float ImpactInDuration = 0.05f;
    public const float ImpactOutDuration = 0.1f;

    private Camera? cam;
    private VirtualCamera? lens;
    private Sequence? punch;
    private float punchRest;
    private Transform? lookTarget;
    private Transform? followTarget;
    /// <summary>Follow offset along the world axes.</summary>
    public Vector3 offset;
    private Vector3 clampedPos;
    public bool lock_X;
    public bool lock_Y;
    public bool lock_Z;
    /// <summary>Depth margins from the start position: x behind, y ahead; clamping is on when either is above 0.</summary>
    public Vector2 clampZ_relative;
    private Vector2 clampZ;

    protected override void Start()
    {
        cam = GetComponent<Camera>();
        if (cam is null) lens = GetComponent<VirtualCamera>();
        var z = transform.position.Z;
        clampZ = new Vector2(z - clampZ_relative.X, z + clampZ_relative.Y);
    }

    public void Follow(Transform? target) => followTarget = target;

    public void LookAt(Transform? target) => lookTarget = target;

    /// <summary>
    /// Widens the view by the punch (70 from a lens of 60) in 0.05 s and brings it back in 0.1 s. The punch
    /// goes from and back to the lens the camera has, so a lens other than 60 is not left changed; a punch on
    /// a running one starts again from that lens, not from the widened view. On the main camera while a virtual
    /// camera drives it, the brain would overwrite the lens every frame, so the punch goes through the brain's
    /// offset instead: the same 10 degrees out and back, over the live camera's own lens.
    /// </summary>
    public void PhysicalObjectFallImpact()
    {
        if (cam is null && lens is null) return;
        var brain = CameraBrain.Current;
        if (cam is not null && cam == Camera.main && brain.LiveCamera is not null)
        {
            punch?.Kill();
            punch = DOTween.Sequence()
                .Append(DOTween.To(() => brain.FieldOfViewOffset, v => brain.FieldOfViewOffset = v, ImpactFieldOfView - RestFieldOfView, ImpactInDuration))
                .Append(DOTween.To(() => brain.FieldOfViewOffset, v => brain.FieldOfViewOffset = v, 0f, ImpactOutDuration));
            return;
        }
        var rest = punch is not null && punch.IsActive() ? punchRest : FieldOfView;
        punch?.Kill();
        punchRest = rest;
        var peak = rest + (ImpactFieldOfView - RestFieldOfView);
        punch = DOTween.Sequence()
            .Append(cam is not null ? cam.DOFieldOfView(peak, ImpactInDuration) : lens!.DOFieldOfView(peak, ImpactInDuration))
            .Append(cam is not null ? cam.DOFieldOfView(rest, ImpactOutDuration) : lens!.DOFieldOfView(rest, ImpactOutDuration));
    }

    /// <summary>A short shake of the view, <paramref name="amplitude"/> world units fading out over <paramref name="seconds"/>.</summary>
    public void Shake(float seconds, float amplitude) => CameraBrain.Current.Shake(seconds, amplitude);

    private float FieldOfView => cam is not null ? cam.fieldOfView : lens!.Lens.FieldOfView;

    public void AfterUpdates()
    {
        if (followTarget is not null && followTarget.gameObject.IsAlive())
        {
            var own = transform.position;
            clampedPos = followTarget.position + offset;
            if (lock_X) clampedPos.X = own.X;
            if (lock_Y) clampedPos.Y = own.Y;
            if (lock_Z) clampedPos.Z = own.Z;
            transform.position = clampedPos;
        }

        if (lookTarget is not null && lookTarget.gameObject.IsAlive())
            transform.rotation = Rotations.LookRotation(lookTarget.position - transform.position, Vector3.UnitY);

        clampedPos = transform.position;
        if (clampZ_relative.X > 0f || clampZ_relative.Y > 0f)
        {
            clampedPos.Z = Mathf.Clamp(clampedPos.Z, clampZ.X, clampZ.Y);
            transform.position = clampedPos;
        }
    }
}
