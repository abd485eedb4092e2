namespace Engine;

/// <summary>The list of custom blends between virtual cameras; pairs not listed use the brain's default.</summary>
public sealed class CameraBlendSettings
{
    public List<CameraBlend> customBlends { get; } = new();

    public CameraBlendSettings Add(string from, string to, float time)
    {
        customBlends.Add(new CameraBlend(from, to, time));
        return this;
    }

    /// <summary>The blend time for a pair: an exact pair first, then pairs with the any-camera wildcard; null if none fits.</summary>
    public float? FindTime(string from, string to)
    {
        CameraBlend? toAny = null, anyFrom = null;
        foreach (var b in customBlends)
        {
            if (b.from == from && b.to == to) return b.time;
            if (b.from == from && b.to == CameraBlend.AnyCamera) toAny ??= b;
            if (b.from == CameraBlend.AnyCamera && b.to == to) anyFrom ??= b;
        }
        return (anyFrom ?? toAny)?.time;
    }
}
