using System.Numerics;
using Engine;

namespace EngineDemo;

/// <summary>Circles its parent at a fixed height; the joystick pushes the circle around.</summary>
public sealed class Orbit : Behaviour
{
    private float angle;
    public float radius = 5.5f;
    public Vector2 push;
    protected override void Update()
    {
        angle += Time.deltaTime * 1.6f;
        transform.localPosition = new Vector3(MathF.Cos(angle) * radius + push.X * 2f, 4f + MathF.Sin(angle * 2f) * 0.8f + push.Y * 2f, MathF.Sin(angle) * radius);
    }
}
