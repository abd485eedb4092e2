using System.Collections;

/// <summary>The clap itself: open, shut with a jolt, hold, shrink away and switch the clapper off.</summary>
internal sealed class ClapperClap : Behaviour
{
    public Image board = null!;
    public Sprite openSprite = null!;
    public Sprite closedSprite = null!;
    public const string ValueName = "Value";
    /// <summary>The tower's level and the attempt just played, chalked into the two cells.</summary>
    public Text? scene, take;

    protected override void OnEnable()
    {
        // The attempt that just ended counted itself on landing.
        var data = new PlayerDataService();
        if (scene is not null) scene.text = data.HeightLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (take is not null) take.text = Math.Max(1, data.AttemptNum - 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        StartRoutine(Clap());
    }

    // Short enough to be gone as the camera's rise ends and the menu comes up.
    private IEnumerator Clap()
    {
        board.sprite = openSprite;
        yield return new WaitForSeconds(0.3f);
        board.sprite = closedSprite;
        board.transform.DOPunchScale(new Vector3(0.12f), 0.2f, 2, 0.5f);
        yield return new WaitForSeconds(0.3f);
        board.transform.DOScale(0f, 0.15f).SetEase(Ease.InCubic);
        yield return new WaitForSeconds(0.15f);
        gameObject.SetActive(false);
    }
}
