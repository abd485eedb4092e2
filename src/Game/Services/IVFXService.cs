/// <summary>One-shot particle effects, one reusable instance per kind, and floating score texts.</summary>
public interface IVFXService
{
    /// <summary>Restarts the effect of <paramref name="type"/> at <paramref name="pos"/>, pinned to <paramref name="followTarget"/> when its effect can follow.</summary>
    void SpawnVFX(Vector3 pos, VFXService.VFXType type, Transform? followTarget, float duration, float delay);

    /// <summary>A new "+scores" text at <paramref name="pos"/> that follows <paramref name="target"/> (kept <paramref name="offset"/> from it) and faces the current camera.</summary>
    void SpawnScoresText(int scores, Vector3 pos, Transform target, Vector3 offset = default);
}
