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
    // JSON assets being read and parsed on a worker thread, by path, with the file and type they are read as.
    private readonly Dictionary<string, (string File, Type Type, Task<object?> Parsed)> readAhead = new(StringComparer.Ordinal);

    // Set on the worker thread while it reads ahead: an asset that loads another through this registry is left to its Load.
    [ThreadStatic] private static bool readingAhead;
    private static readonly object LeftToLoad = new();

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
        readAhead.Remove(path);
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

    /// <summary>
    /// Starts reading and parsing the JSON assets <paramref name="assets"/> on a worker thread, in order, while this
    /// thread does other things (a window opening). Each <see cref="Load{T}"/> takes its result and checks it as
    /// always, so a bad file fails that load with the same one line as when read there. An asset that refers to other
    /// assets is left to its load, which loads those here. The JSON options cannot change after this. The task
    /// ends when the worker has read them all.
    /// </summary>
    public Task ReadAhead(IEnumerable<(string Path, Type Type)> assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        var jobs = new List<(string File, Type Type, TaskCompletionSource<object?> Parsed)>();
        foreach (var (path, type) in assets)
        {
            if (!IsResourcePath(path) || factories.ContainsKey(path) || loaded.ContainsKey(path) || readAhead.ContainsKey(path)) continue;
            var job = (JsonPath(path), type, new TaskCompletionSource<object?>(TaskCreationOptions.RunContinuationsAsynchronously));
            readAhead[path] = (job.Item1, type, job.Item3.Task);
            jobs.Add(job);
        }
        if (jobs.Count == 0) return Task.CompletedTask;
        // Fixed here, before two threads use them.
        JsonOptions.MakeReadOnly(populateMissingResolver: true);
        return Task.Run(() =>
        {
            readingAhead = true;
            try
            {
                foreach (var (file, type, parsed) in jobs)
                {
                    try
                    {
                        parsed.SetResult(Parse(file, type));
                    }
                    catch (ReadAheadRefused)
                    {
                        parsed.SetResult(LeftToLoad);
                    }
                    catch (Exception e)
                    {
                        parsed.SetException(e);
                    }
                }
            }
            finally
            {
                readingAhead = false;
            }
        });
    }

    private sealed class ReadAheadRefused : Exception;

    private object LoadObject(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (readingAhead) throw new ReadAheadRefused();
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
            if (!TakeReadAhead(path, file, type, out asset)) asset = Parse(file, type);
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

    private object? Parse(string file, Type type)
    {
        // Only a regular file of a sane size: a FIFO or a device in the content would hang or fill the memory.
        var bytes = BoundedFile.ReadAll(file, MaxAssetBytes);
        return JsonSerializer.Deserialize(bytes, type, JsonOptions);
    }

    // What the worker made of the file, if it read this one as this type; its failure is thrown here, as reading here would have.
    private bool TakeReadAhead(string path, string file, Type type, out object? asset)
    {
        asset = null;
        if (!readAhead.Remove(path, out var early) || early.File != file || early.Type != type) return false;
        asset = early.Parsed.GetAwaiter().GetResult();
        if (!ReferenceEquals(asset, LeftToLoad)) return true;
        asset = null;
        return false;
    }

    /// <summary>Drops cached assets; the ones something still holds come back as the same instance.</summary>
    public void UnloadUnused()
    {
        foreach (var (path, asset) in loaded) released[path] = new WeakReference<object>(asset);
        loaded.Clear();
    }
}
