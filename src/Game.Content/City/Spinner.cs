/// <summary>Turns its object about its own up axis at a steady rate (a helicopter's rotor).</summary>
public sealed class Spinner : Behaviour
{
    public float degreesPerSecond = 720f;

    protected override void Update() =>
        transform.localRotation *= Rotations.Euler(0f, degreesPerSecond * Time.deltaTime, 0f);
}
