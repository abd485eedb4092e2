using Corvanta.Ads.AdUnits;

namespace Corvanta.Ads.Collections.Extensions;

/// <summary>Look-ups over a service's unit list, whose absent units are empty entries.</summary>
public static class AdUnitListExtensions
{
    public static IAdUnit? FindByKey(this IReadOnlyList<IAdUnit?> list, string? key)
    {
        foreach (var unit in list)
            if (unit is not null && string.Equals(unit.Key.StringValue, key, StringComparison.Ordinal)) return unit;
        return null;
    }

    /// <summary>Every present unit has a key; empty entries do not count.</summary>
    public static bool Validate(this IReadOnlyList<IAdUnit?> list)
    {
        foreach (var unit in list)
            if (unit is not null && string.IsNullOrEmpty(unit.Key?.StringValue)) return false;
        return true;
    }
}
