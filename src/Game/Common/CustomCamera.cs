/// <summary>
/// A self-contained camera rig: jumps to its follow target plus an offset (holding locked axes),
/// faces its look target, keeps its depth within margins of where it started, and can punch its
/// field of view on impact.
/// </summary>
public class CustomCamera : Behaviour, IAfterUpdates
{
    public const float ImpactFieldOfView = 70f;
    public const float RestFieldOfView = 60f;
    public const float ImpactInDuration = 0.05f;
    public const float ImpactOutDuration = 0.1f;

    private Camera? cam;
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
        var z = transform.position.Z;
        clampZ = new Vector2(z - clampZ_relative.X, z + clampZ_relative.Y);
    }

    public void Follow(Transform? target) => followTarget = target;

    public void LookAt(Transform? target) => lookTarget = target;

    /// <summary>
    /// Punches the field of view: out to 70 degrees and back to 60. On the main camera while a virtual
    /// camera drives it, the brain would overwrite the lens every frame, so the punch goes through the
    /// brain's offset instead: the same 10 degrees out and back, over the live camera's own lens.
    /// </summary>
    public void PhysicalObjectFallImpact()
    {
        cam ??= GetComponent<Camera>();
        if (cam is null) return;
        var brain = CameraBrain.Current;
        if (cam == Camera.main && brain.LiveCamera is not null)
        {
            DOTween.Sequence()
                .Append(DOTween.To(() => brain.FieldOfViewOffset, v => brain.FieldOfViewOffset = v, ImpactFieldOfView - RestFieldOfView, ImpactInDuration))
                .Append(DOTween.To(() => brain.FieldOfViewOffset, v => brain.FieldOfViewOffset = v, 0f, ImpactOutDuration));
            return;
        }
        DOTween.Sequence()
            .Append(cam.DOFieldOfView(ImpactFieldOfView, ImpactInDuration))
            .Append(cam.DOFieldOfView(RestFieldOfView, ImpactOutDuration));
    }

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
