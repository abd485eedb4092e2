/// <summary>The throwable items, indexed by item number.</summary>
public sealed class PhysicalObjectsConfig : IValidatedAsset, IReferencingAsset
{
    public PhysicalObjectData[] physicalObjectsData = [];

    /// <summary>The item for an item number; a number past the end takes the last item, one below 0 the first.</summary>
    public PhysicalObjectData DataAt(int item) => physicalObjectsData[Math.Clamp(item, 0, physicalObjectsData.Length - 1)];

    public void Validate()
    {
        AssetChecks.RequireNotEmpty(physicalObjectsData, nameof(physicalObjectsData));
        for (var i = 0; i < physicalObjectsData.Length; i++)
        {
            var field = $"{nameof(physicalObjectsData)}[{i}]";
            var data = AssetChecks.RequireEntry(physicalObjectsData[i], field);
            AssetChecks.RequirePath(data.resPath, $"{field}.{nameof(PhysicalObjectData.resPath)}");
            AssetChecks.RequirePath(data.itemIconResPath, $"{field}.{nameof(PhysicalObjectData.itemIconResPath)}");
            // Item levels run from 1 to the last the menu sells; any other level never opens its item.
            AssetChecks.RequireInRange(data.unlockLevel, PlayerDataService.DefaultLevel, MenuState.MaxItemLevel, $"{field}.{nameof(PhysicalObjectData.unlockLevel)}");
        }
    }

    public void CheckReferences(ResourceRegistry resources)
    {
        for (var i = 0; i < physicalObjectsData.Length; i++)
        {
            var field = $"{nameof(physicalObjectsData)}[{i}]";
            AssetChecks.RequireResource<Template>(resources, physicalObjectsData[i].resPath, $"{field}.{nameof(PhysicalObjectData.resPath)}");
            AssetChecks.RequireExisting(resources, physicalObjectsData[i].itemIconResPath, $"{field}.{nameof(PhysicalObjectData.itemIconResPath)}");
        }
    }
}
