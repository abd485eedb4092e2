using System.Globalization;

/// <summary>
/// One of the menu's upgrade buttons: shows the owned level and the next price, looks affordable or
/// not, and bounces when pressed. What a press buys is the menu's business.
/// </summary>
public class UpgradeButton : Behaviour
{
    public Sprite? activeSprite;
    public Sprite? inactiveSprite;
    private Text levelText = null!;
    private Text costText = null!;
    private Image buttonImage = null!;
    private Button button = null!;
    private float tweenInterval;

    public const string LevelTextName = "Level Text";
    public const string CostTextName = "Cost Text";
    private const float ClickTweenInterval = 0.1f;

    protected override void Awake()
    {
        levelText = FindLabel(LevelTextName);
        costText = FindLabel(CostTextName);
        buttonImage = GetComponent<Image>() ?? throw new InvalidOperationException($"upgrade button '{name}' has no Image");
        button = GetComponent<Button>() ?? throw new InvalidOperationException($"upgrade button '{name}' has no Button");
        button.onClick.AddListener(ClickTween);
    }

    protected override void OnDestroy() => button?.onClick.RemoveListener(ClickTween);

    protected override void Update() => tweenInterval -= Time.deltaTime;

    public void AddOnClickListener(Action action) => button.onClick.AddListener(action);

    public void RemoveOnClickListener(Action action) => button.onClick.RemoveListener(action);

    public void SetActive(bool active)
    {
        button.interactable = active;
        buttonImage.sprite = active ? activeSprite : inactiveSprite;
    }

    public void UpdateLevelText(int level) => levelText.text = "Lvl " + level.ToString(CultureInfo.InvariantCulture);

    public void UpdateCostText(long cost) => costText.text = cost.ToString(CultureInfo.InvariantCulture) + "$";

    /// <summary>At most one bounce per interval, however fast the taps come.</summary>
    public void ClickTween()
    {
        if (tweenInterval > 0f) return;
        tweenInterval = ClickTweenInterval;
        transform.DOPunchScale(new Vector3(0.1f), 0.1f, 0, 0.5f);
    }

    private Text FindLabel(string child) =>
        transform.Find(child)?.GetComponent<Text>() ?? throw new InvalidOperationException($"upgrade button '{name}' has no child '{child}' with a Text");
}
