/// <summary>Keeps its object on another object's position (plus an offset) each frame, optionally holding its own x or z.</summary>
public class Follower : Behaviour
{
    public Transform? target;
    /// <summary>Kept from the target along the world axes, whatever way the target turns.</summary>
    public Vector3 offset;
    public bool lockX;
    public bool lockZ;
    private Vector3 newPos;

    protected override void Update()
    {
        // A target destroyed with its scene object counts as no target.
        if (target is null || target.gameObject.IsDestroyed) return;
        newPos = target.position + offset;
        var own = transform.position;
        if (lockX) newPos.X = own.X;
        if (lockZ) newPos.Z = own.Z;
        transform.position = newPos;
    }
}
