using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>
/// A field holding another asset, written in the file as that asset's resource path. The asset is
/// loaded through the same registry, so one path always gives the one shared instance.
/// </summary>
public sealed class ResourceReferenceConverter<T> : JsonConverter<T> where T : class
{
    private readonly ResourceRegistry registry;
    // Paths of the assets this converter resolved, so they can be written back the same way.
    private readonly ConditionalWeakTable<T, string> paths = new();

    public ResourceReferenceConverter(ResourceRegistry registry)
    {
        this.registry = registry ?? throw new ArgumentNullException(nameof(registry));
    }

    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String)
            throw new JsonException($"expected the resource path of a {typeof(T).Name} (a string), found {reader.TokenType}");
        var path = reader.GetString();
        if (string.IsNullOrWhiteSpace(path))
            throw new JsonException($"the resource path of a {typeof(T).Name} is blank");
        T asset;
        try
        {
            asset = registry.Load<T>(path);
        }
        catch (ResourceException e)
        {
            // Rethrown as a JSON error so the message also names the referring file and field.
            throw new JsonException($"the referenced {typeof(T).Name} could not be loaded: {e.Message}", e);
        }
        paths.AddOrUpdate(asset, path);
        return asset;
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
    {
        if (!paths.TryGetValue(value, out var path))
            throw new JsonException($"this {typeof(T).Name} was not read from a resource path, so it cannot be referred to by one");
        writer.WriteStringValue(path);
    }
}
