namespace Engine;

/// <summary>Making and killing tweens that are not tied to an extension method.</summary>
public static class DOTween
{
    /// <summary>A float from the getter's value to <paramref name="endValue"/>.</summary>
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Start(new Tweener<float>(getter, setter, endValue, duration, static (a, b, t) => a + (b - a) * t), null, null);

    public static Sequence Sequence()
    {
        var s = new Sequence();
        TweenSystem.Current.Add(s);
        return s;
    }

    public static int KillAll(bool complete = false) => TweenSystem.Current.Kill(null, complete);
    public static int Kill(object target, bool complete = false) => TweenSystem.Current.Kill(target, complete);

    internal static T Start<T>(T tween, object? target, Func<bool>? alive) where T : Tween
    {
        tween.target = target;
        tween.TargetAlive = alive;
        TweenSystem.Current.Add(tween);
        return tween;
    }
}
