/// <summary>
/// <see cref="IPlayerDataService"/> on the engine's preference store. It keeps no copy of anything:
/// the keys are the on-device format, so they never change.
/// </summary>
public sealed class PlayerDataService : IPlayerDataService
{
    public const string HeightKey = "Height";
    public const string HeightLevelKey = "Height Level";
    public const string ItemKey = "Current Item";
    public const string ItemLevelKey = "Item Level";
    public const string AttemptNumKey = "Attempt Num";
    public const string MoneyLevelKey = "Money Level";
    public const string MoneyKey = "Money";
    public const string OpenedBuildingTypeIndexKey = "Opened Building Tag";
    public const string HitsCountKey = "Hits Count";
    public const string TargetDestroyedKey = "Target Destroyed";

    public const int DefaultHeight = 9;
    /// <summary>Where each of the three upgrade levels starts.</summary>
    public const int DefaultLevel = 1;

    public int Height
    {
        get => Prefs.GetInt(HeightKey, DefaultHeight);
        set => Prefs.SetInt(HeightKey, value);
    }

    public int HeightLevel
    {
        get => Prefs.GetInt(HeightLevelKey, DefaultLevel);
        set => Prefs.SetInt(HeightLevelKey, value);
    }

    public int Item
    {
        get => Prefs.GetInt(ItemKey, 0);
        set => Prefs.SetInt(ItemKey, value);
    }

    public int ItemLevel
    {
        get => Prefs.GetInt(ItemLevelKey, DefaultLevel);
        set => Prefs.SetInt(ItemLevelKey, value);
    }

    public int AttemptNum
    {
        get => Prefs.GetInt(AttemptNumKey, 1);
        set => Prefs.SetInt(AttemptNumKey, value);
    }

    public int MoneyLevel
    {
        get => Prefs.GetInt(MoneyLevelKey, DefaultLevel);
        set => Prefs.SetInt(MoneyLevelKey, value);
    }

    public int Money
    {
        get => Prefs.GetInt(MoneyKey, 0);
        set
        {
            var before = Money;
            Prefs.SetInt(MoneyKey, value);
            if (Money != before) MoneyChanged?.Invoke();
        }
    }

    public event Action? MoneyChanged;

    public int OpenedBuildingTypeIndex
    {
        get => Prefs.GetInt(OpenedBuildingTypeIndexKey, 0);
        set => Prefs.SetInt(OpenedBuildingTypeIndexKey, value);
    }

    public int HitsCount
    {
        get => Prefs.GetInt(HitsCountKey, 0);
        set => Prefs.SetInt(HitsCountKey, value);
    }

    // Only a stored 1 means true; anything else a hand-edited or older file holds reads as false.
    public bool TargetDestroyed
    {
        get => Prefs.GetInt(TargetDestroyedKey, 0) == 1;
        set => Prefs.SetInt(TargetDestroyedKey, value ? 1 : 0);
    }
}
