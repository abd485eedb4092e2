/// <summary>
/// The player's stored progress. Every read and every write goes straight to the preference store,
/// so values survive scene reloads and restarts.
/// </summary>
public interface IPlayerDataService
{
    /// <summary>Blocks the main building is built from at the start of every attempt.</summary>
    int Height { get; set; }

    /// <summary>Level of the height upgrade; prices the next height purchase.</summary>
    int HeightLevel { get; set; }

    /// <summary>Index of the current thrown item in <see cref="PhysicalObjectsConfig.physicalObjectsData"/>.</summary>
    int Item { get; set; }

    /// <summary>Level of the item upgrade; prices the next item purchase and limits the open items.</summary>
    int ItemLevel { get; set; }

    /// <summary>Counter of finished flights.</summary>
    int AttemptNum { get; set; }

    /// <summary>Level of the money upgrade; scales the reward of an attempt.</summary>
    int MoneyLevel { get; set; }

    /// <summary>The money balance. Add to it through <see cref="PlayerDataServiceExtensions.AddMoney"/>, which never wraps.</summary>
    int Money { get; set; }

    /// <summary>Raised after <see cref="Money"/> takes a new value, from wherever it was set (a purchase, a payout, the booster).</summary>
    event Action? MoneyChanged;

    /// <summary>Index into <see cref="BuildingTypeProgressionConfig.elements"/>: the building type in use.</summary>
    int OpenedBuildingTypeIndex { get; set; }

    /// <summary>Hits counted during the current attempt's flight.</summary>
    int HitsCount { get; set; }

    /// <summary>Whether the target was destroyed during the current attempt's flight.</summary>
    bool TargetDestroyed { get; set; }
}
