namespace Veltrum.Modules.CoreModule;

/// <summary>Part of the core module: a cache of assets by type and name that nothing in this game reads.</summary>
public sealed class AssetProvider
{
    private readonly Dictionary<Type, Dictionary<string, List<object>>> _cashedAssets = new();

    public int CachedTypes => _cashedAssets.Count;
}
