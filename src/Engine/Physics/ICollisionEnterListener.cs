namespace Engine;

/// <summary>Implemented by components that want to hear when one of their colliders starts touching another.</summary>
public interface ICollisionEnterListener
{
    void OnCollisionEnter(Collision collision);
}
