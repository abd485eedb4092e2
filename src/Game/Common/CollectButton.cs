/// <summary>
/// The end-of-attempt popup's collect button: several images that switch together between an active
/// and an inactive set of sprites. It starts inactive, not clickable, until the reward is counted up.
/// </summary>
public class CollectButton : Behaviour
{
    /// <summary>One sprite per image, in the order of <see cref="images"/>.</summary>
    public Sprite[] activeSprites = [];
    public Sprite[] inactiveSprites = [];
    private Button button = null!;
    private Image[] images = [];

    protected override void Awake()
    {
        button = GetComponent<Button>() ?? throw new InvalidOperationException($"'{name}' has a CollectButton but no Button");
        images = GetComponentsInChildren<Image>(includeInactive: true);
        SetActive(false);
    }

    public void SetActive(bool active)
    {
        button.interactable = active;
        var sprites = active ? activeSprites : inactiveSprites;
        // An image without a sprite of its own in the set keeps the one it has.
        for (var i = 0; i < images.Length && i < sprites.Length; i++) images[i].sprite = sprites[i];
    }
}
