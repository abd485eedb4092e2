using System.Collections;

/// <summary>The clap itself: open, shut with a jolt, hold, shrink away and switch the clapper off.</summary>
internal sealed class ClapperClap : Behaviour
{
    public Image board = null!;
    public Sprite openSprite = null!;
    public Sprite closedSprite = null!;

    protected override void OnEnable() => StartRoutine(Clap());

    private IEnumerator Clap()
    {
        board.sprite = openSprite;
        yield return new WaitForSeconds(0.35f);
        board.sprite = closedSprite;
        board.transform.DOPunchScale(new Vector3(0.12f), 0.2f, 2, 0.5f);
        yield return new WaitForSeconds(0.55f);
        board.transform.DOScale(0f, 0.2f).SetEase(Ease.InCubic);
        yield return new WaitForSeconds(0.2f);
        gameObject.SetActive(false);
    }
}
