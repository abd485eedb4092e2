using System.Collections;

/// <summary>
/// The flight screen's tip, shown once per installation: it fades in while the game slows to a
/// standstill, holds for 3 seconds of real time, then fades out while the game speeds up again.
/// </summary>
public class TipAnimation : Behaviour
{
    public const string prefsKey = "Fly State Tip Animation Played";
    public const float HoldSeconds = 3f;

    private CanvasGroup canvasGroup = null!;
    // The routine owns the global time scale until it ends.
    private bool ownsTimeScale;

    protected override void Start()
    {
        canvasGroup = GetComponent<CanvasGroup>()
            ?? throw new InvalidOperationException($"the tip '{name}' has no CanvasGroup");
        if (Prefs.GetInt(prefsKey, 0) == 1) return;
        Prefs.SetInt(prefsKey, 1);
        ownsTimeScale = true;
        StartRoutine(PlayTip());
    }

    private IEnumerator PlayTip()
    {
        while (canvasGroup.alpha < 1f)
        {
            var dt = Time.unscaledDeltaTime;
            canvasGroup.alpha += dt;
            Time.timeScale = Mathf.Lerp(Time.timeScale, 0f, Math.Clamp(dt, 0f, 1f));
            yield return null;
        }
        canvasGroup.alpha = 1f;
        Time.timeScale = 0f;
        yield return new WaitForSecondsRealtime(HoldSeconds);

        while (canvasGroup.alpha > 0f)
        {
            var dt = Time.unscaledDeltaTime;
            canvasGroup.alpha -= 0.5f * dt;
            Time.timeScale = Mathf.Lerp(Time.timeScale, 1f, Math.Clamp(0.5f * dt, 0f, 1f));
            yield return null;
        }
        canvasGroup.alpha = 0f;
        Time.timeScale = 1f;
        ownsTimeScale = false;
    }

    /// <summary>The screen went (or was switched off) before the tip ended: the routine is gone, give the game its speed back.</summary>
    protected override void OnDisable()
    {
        if (!ownsTimeScale) return;
        ownsTimeScale = false;
        Time.timeScale = 1f;
    }
}
