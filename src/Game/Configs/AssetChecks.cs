/// <summary>Shared checks of configuration assets; each failure names the field at fault.</summary>
internal static class AssetChecks
{
    public static void RequirePath(string? path, string field)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new AssetValidationException(field, "must name a resource path");
    }

    /// <summary>A list of at least one path, none of them blank.</summary>
    public static void RequirePaths(string?[]? paths, string field)
    {
        if (paths is null || paths.Length == 0) throw new AssetValidationException(field, "must hold at least one path");
        for (var i = 0; i < paths.Length; i++) RequirePath(paths[i], $"{field}[{i}]");
    }

    public static void RequireNotEmpty<T>(T[]? list, string field)
    {
        if (list is null || list.Length == 0) throw new AssetValidationException(field, "must hold at least one entry");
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
