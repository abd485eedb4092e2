using System.Numerics;

namespace Engine;

/// <summary>
/// A tween set up on a scene object instead of in code (an idle bob, a sway, a pulse): what it animates,
/// to where, how long, how it loops. It starts when the component starts, unless told not to, and can be
/// stopped with <see cref="DOKill"/> (a breaking obstacle ends its idle motions so).
/// </summary>
public sealed class DOTweenAnimation : Behaviour
{
    public enum AnimationType { LocalMove, Move, LocalRotate, Scale }

    public AnimationType animationType = AnimationType.LocalMove;
    /// <summary>The end value: a position, euler angles in degrees, or a scale.</summary>
    public Vector3 endValue;
    /// <summary>Add <see cref="endValue"/> to the start value instead of going to it.</summary>
    public bool isRelative;
    public float duration = 1f;
    public float delay;
    public Ease easeType = Ease.OutQuad;
    /// <summary>Times played; -1 forever.</summary>
    public int loops = 1;
    public LoopType loopType = LoopType.Restart;
    public bool autoPlay = true;

    /// <summary>The running tween, if any.</summary>
    public Tween? tween { get; private set; }

    protected internal override void Start()
    {
        if (autoPlay) DOPlay();
    }

    /// <summary>Starts the animation afresh from where the object is now (a running one is killed first).</summary>
    public void DOPlay()
    {
        DOKill();
        var t = transform;
        Tween made = animationType switch
        {
            AnimationType.LocalMove => t.DOLocalMove(Target(t.localPosition), duration),
            AnimationType.Move => t.DOMove(Target(t.position), duration),
            AnimationType.LocalRotate => t.DOLocalRotateEuler(Target(Rotations.ToEuler(t.localRotation)), duration),
            AnimationType.Scale => t.DOScale(Target(t.localScale), duration),
            _ => throw new InvalidOperationException($"unknown animation type {animationType}"),
        };
        made.SetDelay(delay).SetEase(easeType).SetLoops(loops, loopType);
        tween = made;
    }

    /// <summary>Stops the animation where it is.</summary>
    public void DOKill()
    {
        tween?.Kill();
        tween = null;
    }

    private Vector3 Target(Vector3 start) => isRelative ? start + endValue : endValue;

    protected internal override void OnDestroy() => DOKill();
}
