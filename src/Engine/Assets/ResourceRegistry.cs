using System.Text.Json;

namespace Engine;

/// <summary>
/// Resources by path: code-made assets (templates, sprites) registered as factories, and JSON files
/// under the resource folder. Loaded assets are cached; releasing unused ones keeps only what is still
/// referenced elsewhere.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, Func<object>> factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, WeakReference<object>> released = new(StringComparer.Ordinal);

    internal ResourceRegistry(string rootDirectory) { RootDirectory = rootDirectory; }

    /// <summary>The folder JSON assets are read from; "Configs/GameConfig" is "ROOT/Configs/GameConfig.json".</summary>
    public string RootDirectory { get; set; }

    /// <summary>Options every JSON asset is read with; converters for asset references go here.</summary>
    public JsonSerializerOptions JsonOptions { get; } = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        // A misspelt field would otherwise be dropped without a word and its default used instead.
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    public void Register(string path, Func<object> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        factories[path] = factory;
        loaded.Remove(path);
        released.Remove(path);
    }

    public void RegisterTemplate(string path, Func<Transform?, GameObject> recipe) =>
        Register(path, () => new Template(path, recipe));

    public bool Exists(string path) => factories.ContainsKey(path) || (IsResourcePath(path) && File.Exists(JsonPath(path)));

    /// <summary>The largest JSON asset read; a larger one fails its load unread.</summary>
    public const long MaxAssetBytes = 16L << 20;

    // Content names what lies inside the resource folder: a ".." or a rooted path would reach any file.
    public static bool IsResourcePath(string path) =>
        path.Length > 0 && !path.Contains("..", StringComparison.Ordinal) && !Path.IsPathRooted(path) && path.IndexOf('\0') < 0;

    /// <summary>The asset at <paramref name="path"/>; an unknown path or a bad file is an error naming it.</summary>
    public T Load<T>(string path) where T : class
    {
        var asset = LoadObject(path, typeof(T));
        return asset as T ?? throw new ResourceException(path, $"is a {asset.GetType().Name}, not a {typeof(T).Name}");
    }

    private object LoadObject(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (loaded.TryGetValue(path, out var cached)) return cached;
        if (released.TryGetValue(path, out var weak))
        {
            released.Remove(path);
            if (weak.TryGetTarget(out var alive)) { loaded[path] = alive; return alive; }
        }
        object asset;
        if (factories.TryGetValue(path, out var factory)) asset = factory();
        else asset = ReadJson(path, type);
        loaded[path] = asset;
        return asset;
    }

    private string JsonPath(string path) => Path.Combine(RootDirectory, path + ".json");

    private object ReadJson(string path, Type type)
    {
        if (!IsResourcePath(path)) throw new ResourceException(path, "is not a resource path");
        var file = JsonPath(path);
        if (!File.Exists(file)) throw new ResourceException(path, "no such resource");
        object? asset;
        try
        {
            // Only a regular file of a sane size: a FIFO or a device in the content would hang or fill the memory.
            var bytes = BoundedFile.ReadAll(file, MaxAssetBytes);
            asset = JsonSerializer.Deserialize(bytes, type, JsonOptions);
        }
        catch (JsonException e)
        {
            var field = string.IsNullOrEmpty(e.Path) ? "" : $" at field '{e.Path}'";
            throw new ResourceException(path, $"bad JSON{field}: {e.Message}", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ResourceException(path, $"cannot be read: {e.Message}", e);
        }
        if (asset is null) throw new ResourceException(path, "is empty (null)");
        try
        {
            if (asset is IValidatedAsset validated) validated.Validate();
            if (asset is IReferencingAsset referencing) referencing.CheckReferences(this);
        }
        catch (AssetValidationException e)
        {
            throw new ResourceException(path, $"field '{e.Field}': {e.Message}", e);
        }
        return asset;
    }

    /// <summary>Drops cached assets; the ones something still holds come back as the same instance.</summary>
    public void UnloadUnused()
    {
        foreach (var (path, asset) in loaded) released[path] = new WeakReference<object>(asset);
        loaded.Clear();
    }
}
