/// <summary>The parts of the instantiated menu screen that the menu state drives.</summary>
public class UIElements
{
    public GameObject tipText { get; set; }
    public GameObject itemsCollection { get; set; }
    public Text moneyText { get; set; }
    public UpgradeButton upgradeHeightButton { get; set; }
    public UpgradeButton upgradeItemButton { get; set; }
    public UpgradeButton upgradeMoneyButton { get; set; }
    public Button resetButton { get; set; }
    public Button itemsCollectionButton { get; set; }
    public Button itemsCollectionCloseButton { get; set; }

    private const float PopupDuration = 0.25f;

    /// <summary>
    /// Looks up each part before any animation starts, so a menu template that lacks one fails here
    /// with its path rather than later on first use. The pop-ins start as part of construction; the
    /// first show needs no separate PlayAnimations call.
    /// </summary>
    public UIElements(GameObject uiGO)
    {
        var root = uiGO.transform;
        tipText = Child(root, MenuScreen.TipText).gameObject;
        itemsCollection = Child(root, MenuScreen.ItemsCollection).gameObject;
        moneyText = Part<Text>(root, MenuScreen.MoneyText);
        upgradeHeightButton = Part<UpgradeButton>(root, MenuScreen.UpgradeHeightButton);
        upgradeItemButton = Part<UpgradeButton>(root, MenuScreen.UpgradeItemButton);
        upgradeMoneyButton = Part<UpgradeButton>(root, MenuScreen.UpgradeMoneyButton);
        resetButton = Part<Button>(root, MenuScreen.ResetButton);
        itemsCollectionButton = Part<Button>(root, MenuScreen.ItemsCollectionButton);
        // Searched under the items collection, not the screen root, so itemsCollection must be
        // assigned first.
        itemsCollectionCloseButton = Part<Button>(itemsCollection.transform, MenuScreen.ItemsCollectionCloseName);
        PlayAnimations();
    }

    public void UpdateUI(string moneyText) => this.moneyText.text = moneyText;

    /// <summary>The screen pops in piece by piece.</summary>
    public void PlayAnimations()
    {
        // The delays stagger the pieces: the collection, last to start at 0.4 seconds, is full
        // size at 0.65.
        PopIn(upgradeItemButton.transform, 0f);
        PopIn(upgradeHeightButton.transform, 0.1f);
        PopIn(upgradeMoneyButton.transform, 0.2f);
        PopIn(itemsCollection.transform, 0.4f);
        // The balance never goes blank while the screen builds: it grows from a readable size at once.
        PopIn(moneyText.transform, 0f, from: 0.6f);
    }

    /// <summary>
    /// The starting scale is set at once, before the delay runs, so a part waiting its turn is
    /// already shrunk (to nothing at the default 0) instead of showing full size and then snapping
    /// down.
    /// </summary>
    private static void PopIn(Transform target, float delay, float from = 0f)
    {
        target.localScale = new Vector3(from);
        target.DOScale(1f, PopupDuration).SetDelay(delay);
    }

    private static Transform Child(Transform root, string path) =>
        root.Find(path) ?? throw new InvalidOperationException($"the menu screen '{root.name}' has no child '{path}'");

    /// <summary>
    /// Two separate errors: Child reports a missing object, this one an object without the wanted
    /// component.
    /// </summary>
    private static T Part<T>(Transform root, string path) where T : class =>
        Child(root, path).GetComponent<T>() ?? throw new InvalidOperationException($"'{path}' on the menu screen has no {typeof(T).Name}");
}
