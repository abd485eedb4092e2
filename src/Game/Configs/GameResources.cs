using Corvanta.Ads.Configs;
using System.Text.Json.Serialization.Metadata;

/// <summary>How the game's configuration assets are read; call once at start-up, before the first asset loads.</summary>
public static class GameResources
{
    /// <summary>
    /// Makes every asset field of type <see cref="BuildingType"/> a reference by resource path.
    /// Only fields are affected: a building type loaded by itself is still read as a whole object.
    /// </summary>
    public static void Configure(ResourceRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        var options = registry.JsonOptions;
        if (options.IsReadOnly)
            throw new InvalidOperationException("the resource registry has already read JSON assets; configure it before the first load");
        var buildingTypes = new ResourceReferenceConverter<BuildingType>(registry);
        // The content's own types are read by code made at build time; anything else (a test's asset) still by reflection.
        var resolver = JsonTypeInfoResolver.Combine(GameJsonContext.Default, AdsJsonContext.Default, MaxSdkJsonContext.Default,
            options.TypeInfoResolver ?? new DefaultJsonTypeInfoResolver());
        options.TypeInfoResolver = resolver.WithAddedModifier(info =>
        {
            if (info.Kind != JsonTypeInfoKind.Object) return;
            foreach (var property in info.Properties)
            {
                if (property.PropertyType == typeof(BuildingType)) property.CustomConverter = buildingTypes;
            }
        });
    }
}
