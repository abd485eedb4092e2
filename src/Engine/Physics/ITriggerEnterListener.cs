namespace Engine;

/// <summary>Implemented by components that want to hear when a trigger starts overlapping one of their colliders, or theirs another.</summary>
public interface ITriggerEnterListener
{
    void OnTriggerEnter(Collider other);
}
