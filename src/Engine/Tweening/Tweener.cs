namespace Engine;

/// <summary>A tween of one value from where it is when the tween starts to an end value.</summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> lerp;
    private T from = default!;

    internal Tweener(Func<T> getter, Action<T> setter, T endValue, float seconds, Func<T, T, float, T> lerp)
    {
        this.getter = getter;
        this.setter = setter;
        this.lerp = lerp;
        this.endValue = endValue;
        duration = MathF.Max(0f, seconds);
    }

    public T endValue { get; }
    public T startValue => from;

    protected override void Begin() => from = getter();

    protected override void Evaluate(float t) => setter(lerp(from, endValue, Easing.Evaluate(ease, t)));
}
