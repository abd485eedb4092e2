using System.Numerics;

namespace Engine;

/// <summary>
/// A camera pose the main camera can take: its own transform, moved onto a follow target plus an
/// offset and turned towards a look-at target, with its own lens. The live one is chosen by the brain.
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

    protected internal override void OnEnable()
    {
        ActivationStamp = ++activationCounter;
        RenderWorld.Add(CameraBrain.Of(Runtime.Current).Cameras, this);
    }

    protected internal override void OnDisable() => CameraBrain.Of(Runtime.Current).Cameras.Remove(this);

    /// <summary>Moves this camera's transform to its targets (done by the brain after all updates).</summary>
    internal void UpdatePose()
    {
        if (Follow is not null && Follow.gameObject.IsAlive()) transform.position = Follow.position + FollowOffset;
        if (LookAt is not null && LookAt.gameObject.IsAlive())
        {
            var dir = LookAt.position - transform.position;
            if (dir.LengthSquared() > 1e-10f) transform.rotation = Rotations.LookRotation(dir, Vector3.UnitY);
        }
    }
}
