/// <summary>
/// Registers the throwable items, their icons, the player avatar and the effect templates, under the
/// paths below. The item list itself is the JSON asset at <see cref="PhysicalObjectsConfigPath"/>.
/// </summary>
public static class ItemContent
{
    public const string PhysicalObjectsConfigPath = "Configs/PhysicalObjects";
    public const string PlayerPath = "Player/Player";
    public const string BuildVfxPath = "VFX/Build";
    public const string WindlinesVfxPath = "VFX/Windlines";
    public const string WaterMuzzleVfxPath = "VFX/WaterMuzzle";
    public const string ScoresTextPath = "VFX/ScoresText";

    /// <summary>Template path of each item, in item order.</summary>
    public static IReadOnlyList<string> ItemPaths { get; } = ItemTemplates.All.Select(i => "Items/" + i.name.Replace(" ", "")).ToArray();

    /// <summary>Icon sprite path of each item, in item order.</summary>
    public static IReadOnlyList<string> IconPaths { get; } = ItemTemplates.All.Select(i => "Icons/Items/" + i.name.Replace(" ", "")).ToArray();

    /// <summary>The items' templates and icons; a <paramref name="prepared"/> start's icons are taken instead of painting them.</summary>
    public static void Register(ResourceRegistry registry, ContentPreparation? prepared = null)
    {
        ArgumentNullException.ThrowIfNull(registry);
        var kit = new ItemKit();
        for (var i = 0; i < ItemTemplates.All.Length; i++)
        {
            var build = ItemTemplates.All[i].build;
            registry.RegisterTemplate(ItemPaths[i], parent => build(kit, parent));
            var item = i;
            var paint = prepared is null ? ItemIcons.All[i] : () => prepared.Icon(item);
            var path = IconPaths[i];
            // Painted once per run: the end of an attempt releases unused assets, and painting all the icons
            // again froze the next menu for a quarter of a second.
            registry.Register(path, () => ScreenKit.Cached(path, paint));
        }
        registry.RegisterTemplate(PlayerPath, parent => AvatarTemplate.Build(kit, parent));
        registry.RegisterTemplate(BuildVfxPath, EffectTemplates.Build);
        registry.RegisterTemplate(WindlinesVfxPath, EffectTemplates.Windlines);
        registry.RegisterTemplate(WaterMuzzleVfxPath, EffectTemplates.WaterMuzzle);
        registry.RegisterTemplate(ScoresTextPath, EffectTemplates.ScoresText);
    }
}
