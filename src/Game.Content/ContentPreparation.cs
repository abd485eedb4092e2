using Corvanta.Ads.Configs;

/// <summary>
/// The start's pure data work, begun on worker threads before the window opens so that it runs while the
/// window and its OpenGL context come up: the menu's sprites and the items' icons painted, the level's JSON
/// assets read and parsed. Nothing here touches the scene or GL; whoever needs a result first waits for it, and
/// a content error is still reported by the load that needs the asset, in the same words.
/// </summary>
public sealed class ContentPreparation
{
    /// <summary>The JSON assets the first scene loads, in the order it loads them. The progression refers to building types, so its load reads it.</summary>
    internal static readonly (string Path, Type Type)[] LevelAssets =
    {
        (MaxSdkSettings.PathInResources, typeof(MaxSdkSettings)),
        (CityContent.OfficeTypePath, typeof(BuildingType)),
        (CityContent.ApartmentsTypePath, typeof(BuildingType)),
        (CityContent.ObstaclesPath, typeof(ObstaclesConfig)),
        (GameContent.GameConfigPath, typeof(GameConfig)),
        (ItemContent.PhysicalObjectsConfigPath, typeof(PhysicalObjectsConfig)),
        (CityContent.ClassicTypePath, typeof(BuildingType)),
        (CityContent.BrickTypePath, typeof(BuildingType)),
        (CityContent.GlassTypePath, typeof(BuildingType)),
        (CityContent.DecoTypePath, typeof(BuildingType)),
        (CityContent.CityBlocksPath, typeof(CityBlocksConfig)),
        (AdsConfig.PathInResources, typeof(AdsConfig)),
    };

    private readonly Task<Sprite[]> icons;

    private ContentPreparation()
    {
        Menu = Task.Run(MenuScreenTemplate.PaintAll);
        icons = Task.Run(() => Array.ConvertAll(ItemIcons.All, paint => paint()));
    }

    /// <summary>Starts the painting; hand the result to <see cref="GameContent.Install"/> of the one runtime that uses it.</summary>
    public static ContentPreparation Start() => new();

    /// <summary>
    /// Configures <paramref name="runtime"/>'s resources for the game and starts reading the level's JSON assets;
    /// call before anything else loads from them.
    /// </summary>
    public void ReadContentAhead(Runtime runtime)
    {
        GameResources.Configure(runtime.Resources);
        Resources = runtime.Resources;
        Resources.ReadAhead(LevelAssets);
    }

    /// <summary>The resources configured by <see cref="ReadContentAhead"/>, if it was called.</summary>
    internal ResourceRegistry? Resources { get; private set; }

    internal Task<Sprite[]> Menu { get; }

    /// <summary>The icon of item <paramref name="item"/>; a failed painting fails here as it would have when painted in place.</summary>
    internal Sprite Icon(int item) => icons.GetAwaiter().GetResult()[item];
}
