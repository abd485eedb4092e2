/*
 * Tests the component that builds a tween from its own fields, for moving, scaling and rotating.
 * Make sets up an object with a linear animation of one second, and the tests step the host and
 * look at the transform. With autoPlay the tween starts by itself; without it, DOPlay has to be
 * called.
 */
namespace Engine.Tests;

public class DOTweenAnimationTests
{
    /// <summary>
    /// The fields are filled in after AddComponent, so they count only because the tween is built
    /// later than that.
    /// </summary>
    private static DOTweenAnimation Make(DOTweenAnimation.AnimationType type, Vector3 end, bool relative = false, bool autoPlay = true)
    {
        var go = new GameObject("Animated");
        go.transform.localPosition = new Vector3(1f, 2f, 3f);
        var anim = go.AddComponent<DOTweenAnimation>();
        anim.animationType = type;
        anim.endValue = end;
        anim.isRelative = relative;
        anim.duration = 1f;
        anim.easeType = Ease.Linear;
        anim.autoPlay = autoPlay;
        return anim;
    }

    [Theory]
    [InlineData(false, 3f, 6f, 9f)]
    [InlineData(true, 2f, 4f, 6f)]
    public void A_local_move_starts_with_the_component_and_reaches_its_end(bool relative, float x, float y, float z)
    {
        using var host = new PresentationHost();
        // The object starts at (1, 2, 3). The absolute case aims at three times that, (3, 6, 9);
        // the relative case adds (1, 2, 3) and ends at (2, 4, 6).
        var anim = Make(DOTweenAnimation.AnimationType.LocalMove, new Vector3(1f, 2f, 3f) * (relative ? 1f : 3f), relative);
        host.StepSeconds(0.5f);
        var half = anim.transform.localPosition;
        Assert.True(half.X > 1f && half.X < x, $"half way at {half}");
        // 1.5 s in all is well past the duration of 1 s, so the end must be reached exactly.
        host.StepSeconds(1f);
        Assert.Equal(new Vector3(x, y, z), anim.transform.localPosition);
    }

    [Fact]
    public void Killing_stops_an_endless_loop_where_it_is()
    {
        using var host = new PresentationHost();
        var anim = Make(DOTweenAnimation.AnimationType.Scale, new Vector3(2f));
        anim.loops = -1;
        anim.loopType = LoopType.Yoyo;
        host.StepSeconds(0.3f);
        anim.DOKill();
        var at = anim.transform.localScale;
        Assert.NotEqual(Vector3.One, at);
        // A yoyo that was still running would move the scale during this second.
        host.StepSeconds(1f);
        Assert.Equal(at, anim.transform.localScale);
        Assert.Null(anim.tween);
    }

    [Fact]
    public void Without_auto_play_it_waits_for_play_and_rotates_by_euler_angles()
    {
        using var host = new PresentationHost();
        var anim = Make(DOTweenAnimation.AnimationType.LocalRotate, new Vector3(0f, 90f, 0f), autoPlay: false);
        host.StepSeconds(0.5f);
        Assert.Equal(Quaternion.Identity, anim.transform.localRotation);
        anim.DOPlay();
        host.StepSeconds(1.2f);
        Assert.Equal(90f, Rotations.ToEuler(anim.transform.localRotation).Y, 3);
    }
}
