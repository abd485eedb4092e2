/// <summary>
/// Carries its object round a circle of radius 50 in the vertical plane at 8 radians a second, on real
/// time (the replay's slow motion does not slow it). The object jumps onto the circle in its first frame.
/// </summary>
public class CirclularMovement : Behaviour
{
    public const float speed = 8f;
    public const float radius = 50f;
    public float angle;
    private Vector3 newPos;
    private Vector3 startPos;

    protected override void Start() => startPos = transform.position;

    protected override void Update()
    {
        angle -= speed * Time.unscaledDeltaTime;
        newPos = new Vector3(startPos.X + MathF.Cos(angle) * radius, startPos.Y + MathF.Sin(angle) * radius, transform.position.Z);
        transform.position = newPos;
    }
}
