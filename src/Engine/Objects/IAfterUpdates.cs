namespace Engine;

/// <summary>Components that run in the after-all-updates stage (camera placement, recording).</summary>
public interface IAfterUpdates
{
    void AfterUpdates();
}
