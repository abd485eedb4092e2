/// <summary>
/// Grows its object to full size each time it is switched on, with a small overshoot; paired with
/// <see cref="SetScaleToZeroOnEnable"/>, which makes it start from nothing.
/// </summary>
internal sealed class ScaleUpOnEnable : Behaviour
{
    public float duration = 0.3f;
    public float delay;

    protected override void OnEnable()
    {
        transform.DOScale(1f, duration).SetEase(Ease.OutBack).SetDelay(delay);
    }
}
