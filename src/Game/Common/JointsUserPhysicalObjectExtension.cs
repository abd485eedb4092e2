/// <summary>
/// Keeps an item of jointed parts in one piece while it is held and for 3 s after the throw, then lets
/// its joints break, holding harder the higher it was thrown from.
/// </summary>
public class JointsUserPhysicalObjectExtension : Behaviour
{
    public Joint? joint;
    public Joint[] childrenJoints = [];
    public PhysicalObject? physicalObject;
    public float startBreakForce;
    public float additiveBreakForceOnHigh;
    public float maxBreakForce;
    public float additiveBreakForce;
    public bool kinematic = true;

    /// <summary>The break force while held: nothing gives.</summary>
    public const float UnbreakableForce = 999999f;
    /// <summary>Seconds after a change of hold before the joints take the new force.</summary>
    public const float ApplyDelay = 3f;

    protected override void Start()
    {
        joint = GetComponent<Joint>();
        childrenJoints = GetComponentsInChildren<Joint>(includeInactive: true);
        physicalObject = GetComponent<PhysicalObject>();
        additiveBreakForce = Math.Clamp(additiveBreakForceOnHigh * (transform.position.Y / 1000f), 0f, maxBreakForce);
        if (physicalObject is not null) physicalObject.onKinematicChanged += OnKinematicChanged;
        ApplyBreakForce();
    }

    protected override void OnDestroy()
    {
        if (physicalObject is not null) physicalObject.onKinematicChanged -= OnKinematicChanged;
    }

    private void OnKinematicChanged(bool value)
    {
        kinematic = value;
        Invoke("ApplyBreakForce", ApplyDelay);
    }

    private void ApplyBreakForce()
    {
        var force = kinematic ? UnbreakableForce : startBreakForce + additiveBreakForce;
        if (joint.IsAlive()) joint!.breakForce = force;
        foreach (var j in childrenJoints)
        {
            // Joints that broke are gone; the walk ends at the first of them.
            if (!j.IsAlive()) break;
            j.breakForce = force;
        }
    }
}
