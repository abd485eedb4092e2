namespace Engine;

/// <summary>The container's per-frame tick: every bound service that implements it is ticked once per frame, after the updates.</summary>
public interface ITickable
{
    void Tick();
}
