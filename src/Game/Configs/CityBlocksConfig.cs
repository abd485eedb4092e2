/// <summary>Every city-block template with its rarity; records of one rarity form its pool in list order.</summary>
public sealed class CityBlocksConfig : IValidatedAsset, IReferencingAsset
{
    public CityBlockType[] cityBlockTypes = [];

    public void Validate()
    {
        AssetChecks.RequireNotEmpty(cityBlockTypes, nameof(cityBlockTypes));
        var seen = new HashSet<CityBlockType.Rarity>();
        for (var i = 0; i < cityBlockTypes.Length; i++)
        {
            var field = $"{nameof(cityBlockTypes)}[{i}]";
            var block = AssetChecks.RequireEntry(cityBlockTypes[i], field);
            AssetChecks.RequirePath(block.resPath, $"{field}.{nameof(CityBlockType.resPath)}");
            seen.Add(block.rarity);
        }
        // The generator draws from every pool, so no rarity may be left without a block.
        foreach (var rarity in Enum.GetValues<CityBlockType.Rarity>())
        {
            if (!seen.Contains(rarity))
                throw new AssetValidationException(nameof(cityBlockTypes), $"has no block of rarity {rarity}");
        }
    }

    public void CheckReferences(ResourceRegistry resources)
    {
        for (var i = 0; i < cityBlockTypes.Length; i++)
            AssetChecks.RequireResource<Template>(resources, cityBlockTypes[i].resPath, $"{nameof(cityBlockTypes)}[{i}].{nameof(CityBlockType.resPath)}");
    }
}
