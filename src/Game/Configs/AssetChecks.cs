/// <summary>Shared checks of configuration assets; each failure names the field at fault.</summary>
internal static class AssetChecks
{
    /// <summary>The longest list content may hold: every entry is walked for each attempt, so a huge list stalls play.</summary>
    public const int MaxListLength = 256;

    public static void RequirePath(string? path, string field)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new AssetValidationException(field, "must name a resource path");
    }

    /// <summary>A list of at least one path, none of them blank.</summary>
    public static void RequirePaths(string?[]? paths, string field)
    {
        if (paths is null || paths.Length == 0) throw new AssetValidationException(field, "must hold at least one path");
        RequireAtMost(paths.Length, field);
        for (var i = 0; i < paths.Length; i++) RequirePath(paths[i], $"{field}[{i}]");
    }

    public static void RequireNotEmpty<T>(T[]? list, string field)
    {
        if (list is null || list.Length == 0) throw new AssetValidationException(field, "must hold at least one entry");
        RequireAtMost(list.Length, field);
    }

    private static void RequireAtMost(int length, string field)
    {
        if (length > MaxListLength) throw new AssetValidationException(field, $"must hold at most {MaxListLength} entries, not {length}");
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static void RequireInRange(int value, int min, int max, string field)
    {
        if (value < min || value > max) throw new AssetValidationException(field, $"must lie from {min} to {max}, not {value}");
    }

    /// <summary>A finite number above 0 and at most <paramref name="max"/>.</summary>
    public static void RequirePositive(float value, float max, string field)
    {
        if (!(value > 0f && value <= max)) throw new AssetValidationException(field, $"must lie above 0 and at most {max}, not {value}");
    }

    /// <summary>The path gives a <typeparamref name="T"/> (a template, a sprite): loads it, so a missing one fails here, at start.</summary>
    public static void RequireResource<T>(ResourceRegistry resources, string path, string field) where T : class
    {
        try
        {
            resources.Load<T>(path);
        }
        catch (ResourceException e)
        {
            throw new AssetValidationException(field, e.Message);
        }
    }

    /// <summary>
    /// Something is registered or filed at the path. For pictures, which are painted when loaded: painting
    /// every icon at start would cost more than the rest of the start together.
    /// </summary>
    public static void RequireExisting(ResourceRegistry resources, string path, string field)
    {
        if (!ResourceRegistry.IsResourcePath(path)) throw new AssetValidationException(field, $"Resource '{path}': is not a resource path (it must stay inside the content folder)");
        if (!resources.Exists(path)) throw new AssetValidationException(field, $"Resource '{path}': no such resource");
    }

    public static void RequireResources<T>(ResourceRegistry resources, string[] paths, string field) where T : class
    {
        for (var i = 0; i < paths.Length; i++) RequireResource<T>(resources, paths[i], $"{field}[{i}]");
    }

    /// <summary>A count that must be at least 1.</summary>
    public static void RequirePositive(int value, string field)
    {
        if (value < 1) throw new AssetValidationException(field, $"must be 1 or more, not {value}");
    }

    public static T RequireEntry<T>(T? entry, string field) where T : class =>
        entry ?? throw new AssetValidationException(field, "is missing (null)");
}
