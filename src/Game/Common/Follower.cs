/// <summary>Keeps its object on another object's position each frame, optionally holding its own x or z.</summary>
public class Follower : Behaviour
{
    public Transform? target;
    public bool lockX;
    public bool lockZ;
    private Vector3 newPos;

    protected override void Update()
    {
        // A target destroyed with its scene object counts as no target.
        if (target is null || target.gameObject.IsDestroyed) return;
        newPos = target.position;
        var own = transform.position;
        if (lockX) newPos.X = own.X;
        if (lockZ) newPos.Z = own.Z;
        transform.position = newPos;
    }
}
