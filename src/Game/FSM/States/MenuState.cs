using System.Collections;
using System.Globalization;
using Microsoft.Extensions.DependencyInjection;

/// <summary>
/// Between throws: the money, three upgrades (height, item, money), the items panel, a reset, and a
/// press in the screen's interactive zone that hands the item to the throw state.
/// </summary>
public class MenuState : IState
{
    public event EventHandler<StateBeginExitEventArgs>? OnBeginExit;

    public const float TransitionDuration = 0.25f;
    public const float PopupAnimDuration = 0.25f;

    private UIElements uiElements = null!;
    private Template uiTemplate = null!;
    private GameObject uiGO = null!;
    private TipTextAnimation tipTextAnimation = null!;
    private readonly Transform playerTransform;
    private readonly UpgradesBalance upgradesBalance;
    private readonly PhysicalObjectThrowState.Factory throwStateFactory;
    private readonly IPlayer player;
    private readonly PhysicalObject.IFactory physicalObjectFactory;
    private IPhysicalObject? currentPhysicalObject;
    private readonly string uiResPath;
    private readonly string lockSpriteResPath;
    private float heightUpgradeTimer;
    private ItemSection[] itemSections = [];
    private readonly PhysicalObjectsConfig physicalObjectsConfig;
    private readonly BuildingTypeProgressionConfig buildingTypeProgressionConfig;
    private readonly AllServices services;
    private readonly PlayerRecords records;

    public const int MaxItemLevel = 10;
    private const float HeightUpgradeCooldown = 0.25f;
    private const int ThrowCameraIndex = 1;

    // Set once the menu has asked to leave (the throw, a reset, a new building type): from then on
    // every handler is a no-op, so a late click cannot buy or request a second time.
    private bool leaving;
    private Action[] itemSectionHandlers = [];
    private Button settingsButton = null!;
    private FocusGroup focusGroup = null!;
    private SettingsPanel? settingsPanel;
    private StatsPanel? statsPanel;
    private Button statsButton = null!;
    private ConfirmDialog? resetDialog;

    public MenuState([FromKeyedServices("MenuStateUIResPath")] string uiResPath, [FromKeyedServices("LockSpriteResPath")] string lockSpriteResPath,
        AllServices services, PhysicalObjectThrowState.Factory throwStateFactory, PhysicalObject.IFactory physicalObjectFactory,
        PhysicalObjectsConfig physicalObjectsConfig, BuildingTypeProgressionConfig buildingTypeProgressionConfig, PlayerRecords records)
    {
        this.records = records;
        upgradesBalance = new UpgradesBalance();
        this.uiResPath = uiResPath;
        this.lockSpriteResPath = lockSpriteResPath;
        this.services = services;
        this.throwStateFactory = throwStateFactory;
        this.physicalObjectFactory = physicalObjectFactory;
        this.physicalObjectsConfig = physicalObjectsConfig;
        this.buildingTypeProgressionConfig = buildingTypeProgressionConfig;
        player = Player.instance;
        playerTransform = player.GetTransform();
        currentPhysicalObject = PhysicalObject.instance;
    }

    /// <summary>The item standing in front of the player, ready to be grabbed.</summary>
    public IPhysicalObject? CurrentPhysicalObject => currentPhysicalObject;

    public void BeginEnter()
    {
        // Information lines stay off for the rest of the run; errors still go out.
        Log.InfoEnabled = false;
        uiTemplate = Resources.Load<Template>(uiResPath);
    }

    public void EndEnter()
    {
        InitUI();
        InitServices();
        UpdatePhysicalObjectPosition();
        tipTextAnimation.Play();
        Subscribe();
        UpdateUpgradeButtons();
        SetupCamera();
    }

    public IEnumerator Execute()
    {
        while (true)
        {
            heightUpgradeTimer -= Time.deltaTime;
            yield return null;
        }
    }

    public void EndExit()
    {
        EngineObject.Destroy(uiGO);
        Unsubscribe();
        services.InputService.RemoveInteractiveZone();
    }

    private void InitUI()
    {
        uiGO = EngineObject.Instantiate(uiTemplate);
        uiElements = new UIElements(uiGO);
        tipTextAnimation = new TipTextAnimation(uiElements);
        InitItemSections();
        UpdateMoneyText();
        ShowBest();
        InitKeys();
        ShowFirstRunHints(!HasPlayed(services.PlayerDataService));
    }

    /// <summary>Set by the first throw: from then on the menu's first-run hints stay away.</summary>
    public const string PlayedKey = "Menu Played";

    /// <summary>A throw has been made, on this progress (a reset starts a newcomer again).</summary>
    public static bool HasPlayed(IPlayerDataService data) => Prefs.GetInt(PlayedKey, 0) == 1 || data.AttemptNum > 1;

    /// <summary>A caption above each upgrade, and a hand pointing at the tip.</summary>
    private void ShowFirstRunHints(bool show)
    {
        foreach (var button in new[] { uiElements.upgradeHeightButton, uiElements.upgradeItemButton, uiElements.upgradeMoneyButton })
            button.transform.Find(MenuScreen.UpgradeCaptionName)?.gameObject.SetActive(show);
        if (uiGO.transform.Find(MenuScreen.TapHand) is not { } hand) return;
        hand.gameObject.SetActive(show);
        if (show) hand.DOScale(1.2f, 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>
    /// Keys and pad reach every button; the tip stands for the zone, so Enter or A on it starts the throw
    /// through the same press as the mouse, and Escape opens the settings (or closes the items panel).
    /// </summary>
    private void InitKeys()
    {
        settingsButton = uiGO.transform.Find(MenuScreen.SettingsButton)?.GetComponent<Button>()
            ?? throw new InvalidOperationException($"the menu screen '{uiResPath}' has no '{MenuScreen.SettingsButton}'");
        statsButton = uiGO.transform.Find(MenuScreen.StatsButton)?.GetComponent<Button>()
            ?? throw new InvalidOperationException($"the menu screen '{uiResPath}' has no '{MenuScreen.StatsButton}'");
        focusGroup = uiGO.GetComponent<FocusGroup>() ?? throw new InvalidOperationException($"the menu screen '{uiResPath}' has no FocusGroup");
        var tip = RectTransform.Of(uiElements.tipText);
        focusGroup.AddTarget(tip, HandleThrowKeyPress);
        focusGroup.defaultTarget = tip;
        focusGroup.onCancel = HandleSettingsButtonPress;
        focusGroup.onStart = HandleSettingsButtonPress;
        if (uiElements.itemsCollection.GetComponent<FocusGroup>() is { } panelFocus) panelFocus.onCancel = HandleItemsCollectionCloseButtonPress;
    }

    private void InitServices()
    {
        var zone = uiGO.transform.Find(MenuScreen.InteractiveZone)?.GetComponent<RectTransform>()
            ?? throw new InvalidOperationException($"the menu screen '{uiResPath}' has no '{MenuScreen.InteractiveZone}' rectangle");
        services.InputService.SetInteractiveZone(zone);
        // The input service lives for the whole run: a reload while the panel was open left it off.
        services.InputService.Active = true;
    }

    private void SetupCamera()
    {
        services.CameraService.LookAt(playerTransform);
        services.CameraService.Follow(playerTransform);
    }

    private void InitItemSections()
    {
        var found = uiElements.itemsCollection.GetComponentsInChildren<ItemSection>();
        var items = physicalObjectsConfig.physicalObjectsData;
        if (found.Length != items.Length)
            Log.Error($"the menu screen has {found.Length} item sections for {items.Length} items; only the first {Math.Min(found.Length, items.Length)} are shown");
        itemSections = found.Take(items.Length).ToArray();
        itemSectionHandlers = new Action[itemSections.Length];
        for (var i = 0; i < itemSections.Length; i++)
        {
            itemSections[i].Init(items[i].itemIconResPath, lockSpriteResPath);
            var index = i;
            itemSectionHandlers[i] = () => HandleItemSectionButtonPress(index);
        }
        UpdateItemSections();
        // The panel is open in the template only so that its sections can be found; the menu starts closed.
        uiElements.itemsCollection.SetActive(false);
        // Open, the panel owns the input until its close punch is over: the zone, the menu's keys and
        // its other buttons wait for it, whatever else opens or closes meanwhile.
        if (uiElements.itemsCollection.GetComponent<Modal>() is null) uiElements.itemsCollection.AddComponent<Modal>();
    }

    private void UpdateItemSections()
    {
        var data = services.PlayerDataService;
        var item = data.Item;
        var itemLevel = data.ItemLevel;
        for (var i = 0; i < itemSections.Length; i++)
        {
            var section = itemSections[i];
            section.SetActive(i == item);
            section.Unlock();
            var unlockLevel = physicalObjectsConfig.physicalObjectsData[i].unlockLevel;
            if (itemLevel < unlockLevel) section.Lock(unlockLevel);
        }
    }

    private void UpdateUpgradeButtons()
    {
        var data = services.PlayerDataService;
        UpdateUpgradeButton(uiElements.upgradeHeightButton, data.HeightLevel, upgradesBalance.heightUpgradeCostFunc);
        UpdateUpgradeButton(uiElements.upgradeMoneyButton, data.MoneyLevel, upgradesBalance.moneyUpgradeCostFunc);
        UpdateUpgradeButton(uiElements.upgradeItemButton, data.ItemLevel, upgradesBalance.itemUpgradeCostFunc);
    }

    private void UpdateUpgradeButton(UpgradeButton button, int level, Func<int, float> cost)
    {
        var price = UpgradesBalance.PriceOf(cost, level + 1);
        button.UpdateCostText(price);
        button.UpdateLevelText(level);
        button.SetActive(price <= services.PlayerDataService.Money);
    }

    private void UpdateMoneyText() =>
        uiElements.UpdateUI(services.PlayerDataService.Money.ToString(CultureInfo.InvariantCulture) + "$");

    private void ShowBest()
    {
        var best = records.Bests.BestTotal;
        var label = uiGO.transform.Find(MenuScreen.BestText)?.GetComponent<Text>()
            ?? throw new InvalidOperationException($"the menu screen '{uiResPath}' has no '{MenuScreen.BestText}'");
        label.text = best > 0 ? "BEST " + best.ToString(CultureInfo.InvariantCulture) + "$" : "";
        // It belongs to the money, which pops in last: shown before it, it sat under an empty panel.
        label.transform.localScale = Vector3.Zero;
        label.transform.DOScale(1f, BestPopSeconds).SetDelay(BestPopDelay);
    }

    private const float BestPopDelay = 0.6f, BestPopSeconds = 0.25f;

    // Money can also come from outside the menu (the booster's rewarded ad): the label and buttons follow it.
    private void HandleMoneyChanged()
    {
        if (leaving) return;
        UpdateMoneyText();
        UpdateUpgradeButtons();
    }

    private void Subscribe()
    {
        services.InputService.onPointerPress += HandlePointerPress;
        services.PlayerDataService.MoneyChanged += HandleMoneyChanged;
        uiElements.upgradeHeightButton.AddOnClickListener(HandleUpgradeHeightButtonPress);
        uiElements.upgradeItemButton.AddOnClickListener(HandleUpgradeItemButtonPress);
        uiElements.upgradeMoneyButton.AddOnClickListener(HandleUpgradeMoneyButtonPress);
        uiElements.itemsCollectionButton.onClick.AddListener(HandleItemsCollectionButtonPress);
        uiElements.itemsCollectionCloseButton.onClick.AddListener(HandleItemsCollectionCloseButtonPress);
        uiElements.resetButton.onClick.AddListener(HandleResetButtonPress);
        settingsButton.onClick.AddListener(HandleSettingsButtonPress);
        statsButton.onClick.AddListener(HandleStatsButtonPress);
        for (var i = 0; i < itemSections.Length; i++) itemSections[i].AddOnClickListener(itemSectionHandlers[i]);
    }

    private void Unsubscribe()
    {
        services.InputService.onPointerPress -= HandlePointerPress;
        services.PlayerDataService.MoneyChanged -= HandleMoneyChanged;
        uiElements.upgradeHeightButton.RemoveOnClickListener(HandleUpgradeHeightButtonPress);
        uiElements.upgradeItemButton.RemoveOnClickListener(HandleUpgradeItemButtonPress);
        uiElements.upgradeMoneyButton.RemoveOnClickListener(HandleUpgradeMoneyButtonPress);
        uiElements.itemsCollectionButton.onClick.RemoveListener(HandleItemsCollectionButtonPress);
        uiElements.itemsCollectionCloseButton.onClick.RemoveListener(HandleItemsCollectionCloseButtonPress);
        uiElements.resetButton.onClick.RemoveListener(HandleResetButtonPress);
        settingsButton.onClick.RemoveListener(HandleSettingsButtonPress);
        statsButton.onClick.RemoveListener(HandleStatsButtonPress);
        for (var i = 0; i < itemSections.Length; i++) itemSections[i].RemoveOnClickListener(itemSectionHandlers[i]);
    }

    /// <summary>
    /// Takes the price off the balance, both whole numbers, so the comparison is exact at any size. The
    /// buttons already refuse what the player cannot afford; this keeps a stale button from ever driving
    /// the balance below zero.
    /// </summary>
    private bool TryCharge(Func<int, float> curve, int level)
    {
        var data = services.PlayerDataService;
        var price = UpgradesBalance.PriceOf(curve, level);
        if (price > data.Money) return false;
        data.AddMoney(-price);
        return true;
    }

    private void HandleUpgradeHeightButtonPress()
    {
        if (leaving || heightUpgradeTimer > 0f) return;
        heightUpgradeTimer = HeightUpgradeCooldown;
        var data = services.PlayerDataService;
        if (!TryCharge(upgradesBalance.heightUpgradeCostFunc, data.HeightLevel + 1))
        {
            UpdateUpgradeButtons();
            return;
        }
        data.Height += 1;
        data.HeightLevel += 1;

        // Past the last type's height the last type keeps growing, as the bootstrap builds it.
        var elements = buildingTypeProgressionConfig.elements;
        var opened = data.OpenedBuildingTypeIndex;
        if (opened >= 0 && opened < elements.Length && data.HeightLevel == elements[opened].maxHeight)
        {
            data.OpenedBuildingTypeIndex = opened + 1;
            Reload();
            return;
        }

        services.BuilderService.Build(true);
        services.VFXService.SpawnVFX(playerTransform.position, VFXService.VFXType.Build, null, 1f, 0f);
        // The player rides up with the roof (the camera with him), which is what shows the tower growing.
        playerTransform.DOKill();
        playerTransform.DOMove(services.BuilderService.GetPlayerPoint(), BlocksBuilderService.BlockAnimDuration)
            .OnUpdate(() => { if (!leaving) UpdatePhysicalObjectPosition(); });
        UpdateMoneyText();
        UpdateUpgradeButtons();
        UpdatePhysicalObjectPosition();
    }

    private void HandleUpgradeItemButtonPress()
    {
        var data = services.PlayerDataService;
        if (leaving || data.ItemLevel >= MaxItemLevel) return;
        if (!TryCharge(upgradesBalance.itemUpgradeCostFunc, data.ItemLevel + 1))
        {
            UpdateUpgradeButtons();
            return;
        }
        data.ItemLevel += 1;
        data.Item = data.ItemLevel - 1;
        UpdatePhysicalObject(data.Item);
        UpdateUpgradeButtons();
        UpdateItemSections();
        UpdateMoneyText();
    }

    private void HandleUpgradeMoneyButtonPress()
    {
        if (leaving) return;
        var data = services.PlayerDataService;
        if (TryCharge(upgradesBalance.moneyUpgradeCostFunc, data.MoneyLevel + 1)) data.MoneyLevel += 1;
        UpdateUpgradeButtons();
        UpdateMoneyText();
    }

    private void HandleItemSectionButtonPress(int sectionIndex)
    {
        if (leaving) return;
        services.PlayerDataService.Item = sectionIndex;
        UpdateItemSections();
        UpdatePhysicalObject(sectionIndex);
    }

    private void UpdatePhysicalObject(int index)
    {
        if (currentPhysicalObject is not null && currentPhysicalObject.GetTransform() is { } old && old.gameObject.IsAlive())
            EngineObject.Destroy(old.gameObject);
        currentPhysicalObject = physicalObjectFactory.Create(index);
        UpdatePhysicalObjectPosition();
    }

    /// <summary>Where the throw takes the item from: in front of the roof's edge, below it.</summary>
    public static readonly Vector3 ThrowOffset = Vector3.UnitZ * 5f + -Vector3.UnitY * 3f;
    /// <summary>Where the menu shows the item: beside the player on the roof, in the menu camera's view at any window shape.</summary>
    public static readonly Vector3 ShowcaseOffset = new(2.6f, 1.2f, 0.6f);

    private void UpdatePhysicalObjectPosition()
    {
        if (currentPhysicalObject is null) return;
        currentPhysicalObject.GetTransform().position = playerTransform.position + (leaving ? ThrowOffset : ShowcaseOffset);
    }

    private void HandleItemsCollectionButtonPress()
    {
        if (leaving) return;
        uiElements.tipText.SetActive(false);
        uiElements.itemsCollectionButton.gameObject.SetActive(false);
        var panel = uiElements.itemsCollection;
        panel.SetActive(true);
        // The screen's pop-in may still be scaling the panel; the punch must start from full size.
        panel.transform.DOKill();
        panel.transform.localScale = Vector3.One;
        panel.transform.DOPunchScale(new Vector3(0.1f), PopupAnimDuration, 0, 0.5f);
        // Keys start on the item in use.
        var item = services.PlayerDataService.Item;
        if (panel.GetComponent<FocusGroup>() is { } panelFocus && item >= 0 && item < itemSections.Length
            && itemSections[item].GetComponentInChildren<Button>() is { } current)
            panelFocus.Focus(current.rectTransform);
    }

    private void HandleItemsCollectionCloseButtonPress()
    {
        if (leaving) return;
        var panel = uiElements.itemsCollection;
        panel.transform.DOPunchScale(new Vector3(0.1f), PopupAnimDuration, 10, 0.5f)
            .SetEase(Ease.OutSine)
            .OnComplete(() =>
            {
                uiElements.tipText.SetActive(true);
                uiElements.itemsCollectionButton.gameObject.SetActive(true);
                panel.SetActive(false);
            });
    }

    /// <summary>Over the menu, which takes no press while the panel owns the input.</summary>
    private void HandleStatsButtonPress()
    {
        if (leaving || statsPanel is not null || settingsPanel is not null) return;
        statsPanel = StatsPanel.Open(records, () => statsPanel = null);
    }

    /// <summary>Over the menu, which takes no press while the panel owns the input.</summary>
    private void HandleSettingsButtonPress()
    {
        if (leaving || settingsPanel is not null) return;
        settingsPanel = SettingsPanel.Open(() => settingsPanel = null);
    }

    private void HandleThrowKeyPress()
    {
        if (leaving || !services.InputService.Active) return;
        services.InputService.PressWithKeys();
    }

    public const string ResetQuestion = "Erase all progress?";

    /// <summary>Asks first: the reset sits next to the upgrades and cannot be undone. The dialog owns the input while it asks.</summary>
    private void HandleResetButtonPress()
    {
        if (leaving || resetDialog is not null) return;
        resetDialog = ConfirmDialog.Open(ResetQuestion, yes =>
        {
            resetDialog = null;
            if (leaving || !yes) return;
            Prefs.DeleteAll();
            Reload();
        });
    }

    /// <summary>Leaves through a fresh load of the game scene; no EndExit runs, the unload takes the screen.</summary>
    private void Reload()
    {
        leaving = true;
        Unsubscribe();
        // The zone's rectangle goes with this scene; the run-long input service must not keep it.
        services.InputService.RemoveInteractiveZone();
        SceneManager.LoadScene(0);
    }

    private void HandlePointerPress()
    {
        if (leaving) return;
        leaving = true;
        Prefs.SetInt(PlayedKey, 1);
        // A throw during the ride up starts from the roof's final height.
        playerTransform.DOKill();
        playerTransform.position = services.BuilderService.GetPlayerPoint();
        // The arrows aim from here on: they must not also move the menu's focus.
        focusGroup.enabled = false;
        GoThrowState();
        HideElements();
    }

    private void GoThrowState()
    {
        services.CameraService.ActivateCamera(ThrowCameraIndex);
        services.CameraService.LookAt(playerTransform);
        services.CameraService.Follow(playerTransform);
        // Back from the showcase to where the throw takes it from, under the camera's switch.
        UpdatePhysicalObjectPosition();
        throwStateFactory.SetPhysicalObject(currentPhysicalObject!);
        var throwState = throwStateFactory.Create();
        OnBeginExit?.Invoke(this, new StateBeginExitEventArgs(throwState, new DelayedTransition(TransitionDuration)));
    }

    private void HideElements()
    {
        tipTextAnimation.Kill();
        uiElements.tipText.transform.DOScale(0f, 0.25f).SetEase(Ease.OutSine);
    }

    public class Factory : PlaceholderFactory<MenuState> { }
}
