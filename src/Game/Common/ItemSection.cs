/// <summary>
/// One entry of the menu's items panel: the item's icon and a button reading "ACTIVE" for the chosen
/// item, "CHOOSE" for an open one and "UNLOCK ON LVL n" while it is locked.
/// </summary>
public class ItemSection : Behaviour
{
    public const float AnimDuration = 0.1f;

    public Sprite? buttonActiveSprite;
    public Sprite? buttonInactiveSprite;
    public Sprite? buttonLockSprite;
    private Sprite itemSprite = null!;
    private Image buttonImage = null!;
    private Image itemImage = null!;
    private Text buttonText = null!;
    private Button button = null!;
    private string itemSpriteResPath = "";
    private string lockSpriteResPath = "";
    private float animInterval;

    public const string ItemIconName = "Item Icon";

    public void Init(string itemSpriteResPath, string lockSpriteResPath)
    {
        this.itemSpriteResPath = itemSpriteResPath;
        this.lockSpriteResPath = lockSpriteResPath;

        button = GetComponentInChildren<Button>(includeInactive: true) ?? throw new InvalidOperationException($"item section '{name}' has no Button");
        buttonImage = button.GetComponent<Image>() ?? throw new InvalidOperationException($"the button of item section '{name}' has no Image");
        buttonText = button.GetComponentInChildren<Text>(includeInactive: true) ?? throw new InvalidOperationException($"the button of item section '{name}' has no Text");
        itemImage = transform.Find(ItemIconName)?.GetComponent<Image>() ?? throw new InvalidOperationException($"item section '{name}' has no child '{ItemIconName}' with an Image");

        itemSprite = Resources.Load<Sprite>(itemSpriteResPath);
        itemImage.sprite = itemSprite;
        // The padlock comes from the menu's path unless the section brings a locked look of its own.
        buttonLockSprite ??= Resources.Load<Sprite>(this.lockSpriteResPath);
        // A second Init must not make the press animate twice.
        button.onClick.RemoveListener(PlayAnim);
        button.onClick.AddListener(PlayAnim);
    }

    /// <summary>The icon's resource path given at <see cref="Init"/>.</summary>
    public string ItemSpriteResPath => itemSpriteResPath;

    protected override void OnDestroy() => button?.onClick.RemoveListener(PlayAnim);

    protected override void Update() => animInterval -= Time.deltaTime;

    public void SetActive(bool active)
    {
        buttonImage.sprite = active ? buttonActiveSprite : buttonInactiveSprite;
        buttonText.text = active ? "ACTIVE" : "CHOOSE";
    }

    public void Lock(int unlockOnLevel)
    {
        buttonImage.sprite = buttonLockSprite;
        buttonText.text = "UNLOCK ON LVL " + unlockOnLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        button.interactable = false;
    }

    /// <summary>Makes the button pressable; the look comes with the next <see cref="SetActive"/>.</summary>
    public void Unlock() => button.interactable = true;

    public void AddOnClickListener(Action action) => button.onClick.AddListener(action);

    public void RemoveOnClickListener(Action action) => button.onClick.RemoveListener(action);

    public void PlayAnim()
    {
        if (animInterval > 0f) return;
        animInterval = AnimDuration;
        button.transform.DOPunchScale(new Vector3(0.1f), AnimDuration, 0, 0.5f);
    }
}
