/// <summary>
/// The menu screen's child names and paths from its root: the template builds them, the menu state,
/// the built-in player and the tests find them by these.
/// </summary>
public static class MenuScreen
{
    public const string RootName = "Menu Screen";
    public const string InteractiveZone = "Interactive Zone";
    public const string MoneyPanel = "Money Panel";
    public const string MoneyText = "Money Text";
    /// <summary>The best total, small under the money; empty until a first attempt paid something.</summary>
    public const string BestText = "Best Text";
    public const string TipText = "Tip Text";
    public const string SettingsButton = "Settings Button";
    /// <summary>Opens the records: attempts, bests, the last attempts.</summary>
    public const string StatsButton = "Stats Button";

    public const string BottomButtons = "Bottom Buttons";
    public const string UpgradeHeightButtonName = "Upgrade Height Button";
    public const string UpgradeItemButtonName = "Upgrade Item Button";
    public const string UpgradeMoneyButtonName = "Upgrade Money Button";
    public const string ResetButtonName = "Reset Button";
    public const string UpgradeHeightButton = BottomButtons + "/" + UpgradeHeightButtonName;
    public const string UpgradeItemButton = BottomButtons + "/" + UpgradeItemButtonName;
    public const string UpgradeMoneyButton = BottomButtons + "/" + UpgradeMoneyButtonName;
    public const string ResetButton = BottomButtons + "/" + ResetButtonName;
    /// <summary>The three upgrade buttons' names, in the order they stand.</summary>
    public static readonly string[] UpgradeButtonNames = [UpgradeHeightButtonName, UpgradeItemButtonName, UpgradeMoneyButtonName];

    /// <summary>Above each upgrade button on the first run: what it buys.</summary>
    public const string UpgradeCaptionName = "Caption";
    /// <summary>Beside the tip on the first run, pointing at it.</summary>
    public const string TapHandName = "Tap Hand";
    public const string TapHand = TipText + "/" + TapHandName;

    public const string ItemsCollectionButton = "Items Collection Button";
    public const string ItemsCollection = "Items Collection";
    /// <summary>The items panel's close button, from the panel.</summary>
    public const string ItemsCollectionCloseName = "Close Button";
    public const string ItemsCollectionClose = ItemsCollection + "/" + ItemsCollectionCloseName;
}
