/// <summary>Turns the item slowly about the vertical on the roof, as in a shop window, until it is thrown.</summary>
public class RotateUntilDropPhysicalObjectExtension : Behaviour
{
    public PhysicalObject? phsyicalObject;
    public bool rotate = true;

    public const float DegreesPerSecond = 50f;

    protected override void Start()
    {
        phsyicalObject = GetComponent<PhysicalObject>();
        if (phsyicalObject is not null) phsyicalObject.onKinematicChanged += OnKinematicChanged;
    }

    protected override void OnDestroy()
    {
        if (phsyicalObject is not null) phsyicalObject.onKinematicChanged -= OnKinematicChanged;
    }

    private void OnKinematicChanged(bool _) => rotate = false;

    protected override void Update()
    {
        if (!rotate) return;
        var e = transform.eulerAngles;
        transform.eulerAngles = new Vector3(e.X, e.Y + DegreesPerSecond * Time.deltaTime, e.Z);
    }
}
