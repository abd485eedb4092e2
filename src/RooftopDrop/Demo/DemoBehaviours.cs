using System.Numerics;
using Engine;

namespace RooftopDrop.Demo;

/// <summary>Turns its object about the world up axis.</summary>
public sealed class Spin : Behaviour
{
    public float degreesPerSecond = 60f;
    protected override void Update() => transform.rotation = Rotations.Euler(new Vector3(0, degreesPerSecond * Time.deltaTime, 0)) * transform.rotation;
}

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

/// <summary>Dents its skinned mesh in and out through the first blend shape.</summary>
public sealed class Dent : Behaviour
{
    private SkinnedMeshRenderer? skinned;
    protected override void Start() => skinned = GetComponent<SkinnedMeshRenderer>();
    protected override void Update() => skinned?.SetBlendShapeWeight(0, (MathF.Sin(Time.time * 2f) * 0.5f + 0.5f) * 100f);
}

/// <summary>Swaps the live virtual camera every few seconds and feeds the joystick to the flyer.</summary>
public sealed class DemoDriver : Behaviour
{
    private GameObject? close;
    private Orbit? flyer;
    private Joystick? stick;
    private float next = 2f;

    protected override void Start()
    {
        close = GameObject2("CM Close");
        flyer = FindFirstObjectByType<Orbit>();
        stick = FindFirstObjectByType<Joystick>();
    }

    private static GameObject? GameObject2(string name)
    {
        foreach (var v in SceneManager.GetActiveScene().GetRootGameObjects()) if (v.name == name) return v;
        return null;
    }

    protected override void Update()
    {
        if (flyer is not null && stick is not null) flyer.push = stick.Direction;
        if (close is null || Time.time < next) return;
        next = Time.time + 4f;
        close.SetActive(!close.activeSelf);
    }
}
