/*
 * Hides a change of state behind a cover: Exit raises its alpha from 0 to 1 and Enter lowers it
 * back, each over half of fadeTime. The constructor creates the canvas and Enter destroys it at
 * its end, so an instance serves one Exit followed by one Enter.
 */
using System.Collections;

/// <summary>Fades a full-screen cover in on the way out and out again on the way in, then removes it.</summary>
public class ScreenFadeTransition : IStateTransition
{
    public const string ScreenFadeResPath = "ScreenFade";
    public const string CoverName = "Cover";

    private readonly Canvas canvas;
    private readonly Image fade;
    private readonly float fadeTime;

    public ScreenFadeTransition(float fadeTime)
    {
        var instance = EngineObject.Instantiate(Resources.Load<Template>(ScreenFadeResPath));
        canvas = instance.GetComponent<Canvas>()
            ?? throw new InvalidOperationException($"the '{ScreenFadeResPath}' template is not a canvas");
        fade = canvas.transform.Find(CoverName)?.GetComponent<Image>()
            ?? throw new InvalidOperationException($"the '{ScreenFadeResPath}' canvas has no child '{CoverName}' with an image");
        this.fadeTime = fadeTime;
    }

    public IEnumerator Exit()
    {
        var tween = TweenAlpha(0f, 1f, fadeTime * 0.5f);
        while (tween.MoveNext()) yield return tween.Current;
    }

    public IEnumerator Enter()
    {
        var tween = TweenAlpha(1f, 0f, fadeTime * 0.5f);
        while (tween.MoveNext()) yield return tween.Current;
        EngineObject.Destroy(canvas.gameObject);
    }

    public IEnumerator TweenAlpha(float fromAlpha, float toAlpha, float duration)
    {
        var startTime = Time.time;
        var endTime = startTime + duration;
        // With a duration of 0 the loop is skipped, so the division by it never runs.
        while (Time.time < endTime)
        {
            var t = Mathf.Clamp01((Time.time - startTime) / duration);
            // Only alpha changes, the cover keeps its colour; a quarter of the way from 1 to 0
            // gives 0.75.
            fade.color = fade.color with { a = fromAlpha + t * (toAlpha - fromAlpha) };
            yield return null;
        }
    }
}
