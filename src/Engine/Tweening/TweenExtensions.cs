/*
 * Builds tweens from a getter, a setter and an end value, and hands each to DOTween.Start with the
 * animated object and a liveness check. The getter runs in the tweener's Begin, not in the call
 * here, so a Tweener starts from the value found at that moment. The object passed as target is
 * what a kill by target compares by reference: the transform for moves, scales and turns, the
 * component itself for cameras, graphics and groups.
 */
using System.Numerics;

namespace Engine;

/// <summary>Tweens on engine objects: scale, punch, moves, camera field of view, fades.</summary>
public static class TweenExtensions
{
    /// <summary>
    /// Does not clamp t, so an ease that goes past 1 overshoots: from 2 to 4 at t 1.5 gives 5.
    /// </summary>
    private static readonly Func<Vector3, Vector3, float, Vector3> LerpV = static (a, b, t) => a + (b - a) * t;
    private static readonly Func<float, float, float, float> LerpF = static (a, b, t) => a + (b - a) * t;

    /// <summary>
    /// Returns a check that looks at the object anew on each call, rather than capturing its state
    /// when the tween is created.
    /// </summary>
    private static Func<bool> Alive(Component c) => () => c.gameObject.IsAlive();
    private static Func<bool> Alive(Transform t) => () => t.gameObject.IsAlive();

    public static Tweener<Vector3> DOScale(this Transform t, Vector3 endValue, float duration) =>
        DOTween.Start(new Tweener<Vector3>(() => t.localScale, v => t.localScale = v, endValue, duration, LerpV), t, Alive(t));

    /// <summary>
    /// Uniform scale: 2 becomes (2, 2, 2).
    /// </summary>
    public static Tweener<Vector3> DOScale(this Transform t, float endValue, float duration) => t.DOScale(new Vector3(endValue), duration);

    public static PunchTweener DOPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        DOTween.Start(new PunchTweener(() => t.localScale, v => t.localScale = v, punch, duration, vibrato, elasticity), t, Alive(t));

    public static PunchTweener DOPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        DOTween.Start(new PunchTweener(() => t.localPosition, v => t.localPosition = v, punch, duration, vibrato, elasticity), t, Alive(t));

    public static Tweener<Vector3> DOMove(this Transform t, Vector3 endValue, float duration) =>
        DOTween.Start(new Tweener<Vector3>(() => t.position, v => t.position = v, endValue, duration, LerpV), t, Alive(t));

    public static Tweener<Vector3> DOLocalMove(this Transform t, Vector3 endValue, float duration) =>
        DOTween.Start(new Tweener<Vector3>(() => t.localPosition, v => t.localPosition = v, endValue, duration, LerpV), t, Alive(t));

    /// <summary>Turns to local euler angles (degrees), going through the angles themselves, so a full turn is possible.</summary>
    public static Tweener<Vector3> DOLocalRotateEuler(this Transform t, Vector3 endValue, float duration) =>
        DOTween.Start(new Tweener<Vector3>(() => Rotations.ToEuler(t.localRotation), v => t.localRotation = Rotations.Euler(v), endValue, duration, LerpV), t, Alive(t));

    /// <summary>Moves the world height only; x and z stay free for other code.</summary>
    public static Tweener<float> DOMoveY(this Transform t, float endValue, float duration) =>
        DOTween.Start(new Tweener<float>(() => t.position.Y, y => { var p = t.position; t.position = new Vector3(p.X, y, p.Z); }, endValue, duration, LerpF), t, Alive(t));

    /// <summary>
    /// Reads localPosition again at each write and replaces only Y, so X and Z changes made during
    /// the tween survive; DOLocalMove would overwrite them.
    /// </summary>
    public static Tweener<float> DOLocalMoveY(this Transform t, float endValue, float duration) =>
        DOTween.Start(new Tweener<float>(() => t.localPosition.Y, y => { var p = t.localPosition; t.localPosition = new Vector3(p.X, y, p.Z); }, endValue, duration, LerpF), t, Alive(t));

    public static Tweener<float> DOFieldOfView(this Camera c, float endValue, float duration) =>
        DOTween.Start(new Tweener<float>(() => c.fieldOfView, v => c.fieldOfView = v, endValue, duration, LerpF), c, Alive(c));

    /// <summary>
    /// Goes through c.Lens on each read and write, leaving the other lens settings alone.
    /// </summary>
    public static Tweener<float> DOFieldOfView(this VirtualCamera c, float endValue, float duration) =>
        DOTween.Start(new Tweener<float>(() => c.Lens.FieldOfView, v => c.Lens.FieldOfView = v, endValue, duration, LerpF), c, Alive(c));

    /// <summary>Fades the colour's alpha; red, green and blue stay.</summary>
    public static Tweener<float> DOFade(this Graphic g, float endValue, float duration) =>
        DOTween.Start(new Tweener<float>(() => g.color.a, a => g.color = g.color.WithAlpha(a), endValue, duration, LerpF), g, Alive(g));

    /// <summary>
    /// Changes alpha only: a group faded to 0 still catches the pointer until blocksRaycasts is
    /// turned off. Nested groups multiply, so 0.5 inside 0.5 draws at 0.25.
    /// </summary>
    public static Tweener<float> DOFade(this CanvasGroup g, float endValue, float duration) =>
        DOTween.Start(new Tweener<float>(() => g.alpha, a => g.alpha = a, endValue, duration, LerpF), g, Alive(g));

    /// <summary>
    /// Blends all four channels, alpha included, so it competes with a DOFade running on the same
    /// graphic. Red from 0.2 to 0.6 at t 0.5 gives 0.4.
    /// </summary>
    public static Tweener<Color> DOColor(this Graphic g, Color endValue, float duration) =>
        DOTween.Start(new Tweener<Color>(() => g.color, c => g.color = c, endValue, duration, static (a, b, t) => new Color(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t)), g, Alive(g));

    /// <summary>Kills the tweens animating this transform.</summary>
    public static int DOKill(this Transform t, bool complete = false) => DOTween.Kill(t, complete);
}
