/// <summary>What the states may do with the thrown item.</summary>
public interface IPhysicalObject : ITransformable
{
    float GroundCheckRaycastLength { get; set; }
    /// <summary>
    /// A handler added to this event or the ones below stays attached until removed with -=, so a
    /// listener that can go away before the item must unsubscribe, or it is still called
    /// afterwards.
    /// </summary>
    event Action<Collider> onTriggerEnter;
    event Action<Collision> onCollisionEnter;
    event Action<bool> onKinematicChanged;
    event Action onDestroy;
    void ApplyForce(Vector3 dir);
    void SetAngularVelocity(Vector3 velocity);
    Vector3 GetVelocity();
    Vector3 GetDestroyPos();
    void Move(Vector3 dir);
    void Destroy(bool withExplosion);
    void SetKinematic(bool kinematic);
    void MultiplyGravityScaleBy(float multiplier);
    void Grab();
    void Drop();
}
