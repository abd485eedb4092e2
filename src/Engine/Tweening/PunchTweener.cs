using System.Numerics;

namespace Engine;

/// <summary>
/// Shakes a vector around its start value and ends exactly on it: the first swing reaches
/// start + punch, <c>vibrato</c> more swings follow, each going back past the start by
/// <c>elasticity</c> of the one before and shrinking to nothing at the end.
/// </summary>
public sealed class PunchTweener : Tween
{
    private readonly Func<Vector3> getter;
    private readonly Action<Vector3> setter;
    private readonly float[] keys;
    private Vector3 from;

    internal PunchTweener(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float seconds, int vibrato, float elasticity)
    {
        this.getter = getter;
        this.setter = setter;
        this.punch = punch;
        duration = MathF.Max(0f, seconds);
        vibrato = Math.Max(0, vibrato);
        elasticity = Mathf.Clamp01(elasticity);
        // Keyframes as multiples of the punch: start, first swing, the swings back and forth, rest.
        keys = new float[vibrato + 3];
        keys[0] = 0f;
        keys[1] = 1f;
        for (var i = 1; i <= vibrato; i++)
            keys[i + 1] = MathF.Pow(-elasticity, i) * (1f - (float)i / (vibrato + 1));
        keys[^1] = 0f;
    }

    public Vector3 punch { get; }

    protected override void Begin() => from = getter();

    protected override void Evaluate(float t)
    {
        var e = Easing.Evaluate(ease, t);
        if (e >= 1f) { setter(from); return; }
        var segments = keys.Length - 1;
        var x = e * segments;
        var i = Math.Min((int)x, segments - 1);
        var f = x - i;
        // Smooth turns at each swing.
        f = f * f * (3f - 2f * f);
        var k = keys[i] + (keys[i + 1] - keys[i]) * f;
        setter(from + punch * k);
    }
}
