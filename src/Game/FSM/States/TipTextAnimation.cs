/// <summary>The menu's tip text breathing in and out while the player shops.</summary>
public class TipTextAnimation
{
    private readonly UIElements uiElements;
    private Tween? tipTextIdleScaleTweener;

    public TipTextAnimation(UIElements uiElements)
    {
        this.uiElements = uiElements;
    }

    public void Play()
    {
        tipTextIdleScaleTweener = uiElements.tipText.transform.DOScale(1.1f, 0.5f)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Yoyo)
            .SetAutoKill(false)
            .SetDelay(1f);
    }

    /// <summary>Stops the pulse where it is.</summary>
    public void Kill()
    {
        tipTextIdleScaleTweener?.Kill();
        tipTextIdleScaleTweener = null;
    }
}
