using System.Numerics;
using Engine;

namespace EngineDemo;

/// <summary>Turns its object about the world up axis.</summary>
public sealed class Spin : Behaviour
{
    public float degreesPerSecond = 60f;
    protected override void Update() => transform.rotation = Rotations.Euler(new Vector3(0, degreesPerSecond * Time.deltaTime, 0)) * transform.rotation;
}
