/*
 * Tests the tweens themselves: easing, punches, loops, delays, killing, sequences and which clock
 * they follow. Each test makes a PresentationHost, starts tweens on a fresh object and steps the
 * host, because values change only in a step. Durations are mostly multiples of the host's frame
 * of 1/16 s, so loops and callbacks fall on known frames and the expected values can be worked out
 * by hand.
 */
namespace Engine.Tests;

public class TweenTests
{
    private static Transform Thing(Vector3 scale)
    {
        var go = new GameObject("Thing");
        go.transform.localScale = scale;
        return go.transform;
    }

    [Fact]
    public void Default_ease_is_out_quad_and_the_end_is_exact()
    {
        using var host = new PresentationHost();
        var t = Thing(Vector3.Zero);
        var tween = t.DOScale(1f, 1f);
        Assert.Equal(Ease.OutQuad, tween.ease);
        // Out-quad is 1 - (1 - t)^2, so half way in time gives 1 - 0.25 = 0.75.
        host.StepSeconds(0.5f);
        Assert.Equal(0.75f, t.localScale.X, 5);
        host.StepSeconds(0.5f);
        Assert.Equal(Vector3.One, t.localScale);
        Assert.False(tween.IsActive());
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 1f)]
    [InlineData(10, 0.5f)]
    public void Punch_swings_to_start_plus_amount_and_ends_exactly_on_the_start(int vibrato, float elasticity)
    {
        using var host = new PresentationHost();
        var start = new Vector3(1.3f, 0.7f, 2.1f);
        var t = Thing(start);
        // Linear easing keeps the punch's own swing undistorted, so its peak can be compared with
        // the amount of 0.5.
        t.DOPunchScale(new Vector3(0.5f), 1f, vibrato, elasticity).SetEase(Ease.Linear);
        var peak = float.MinValue;
        var low = float.MaxValue;
        for (var i = 0; i < 256; i++)
        {
            // Steps the inner host with a finer frame than usual, so the peak is not missed
            // between frames. 256 steps of 1/256 add up to exactly 1 s, as both are powers of two.
            host.Host.Step(1f / 256f);
            peak = MathF.Max(peak, t.localScale.X - start.X);
            low = MathF.Min(low, t.localScale.X - start.X);
        }
        Assert.Equal(start, t.localScale);
        // The first swing has to reach the full 0.5 but not pass it, beyond a small allowance for
        // rounding.
        Assert.InRange(peak, 0.499f, 0.5f + 1e-5f);
        if (vibrato == 0) Assert.True(low >= -1e-5f, "no swing back without vibrato");
        else Assert.True(low < -0.05f, "it swings back past the start");
    }

    [Fact]
    public void Yoyo_goes_there_and_back_and_restart_jumps_back()
    {
        using var host = new PresentationHost();
        var a = Thing(Vector3.One);
        var b = Thing(Vector3.One);
        a.DOScale(2f, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        b.DOScale(2f, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Restart);
        // Both are half way through their second loop. The yoyo is on its way from 2 back to 1 and
        // the restart on its way from 1 to 2, so they meet at 1.5 and differ only at the end.
        host.StepSeconds(0.75f);
        Assert.Equal(1.5f, a.localScale.X, 5);
        Assert.Equal(1.5f, b.localScale.X, 5);
        host.StepSeconds(0.25f);
        Assert.Equal(Vector3.One, a.localScale);
        Assert.Equal(new Vector3(2f), b.localScale);
    }

    [Fact]
    public void Completion_runs_once_after_the_last_loop_and_forever_never_completes()
    {
        using var host = new PresentationHost();
        var done = 0;
        var forever = 0;
        Thing(Vector3.One).DOScale(2f, 0.25f).SetLoops(3, LoopType.Yoyo).OnComplete(() => done++);
        var endless = Thing(Vector3.One).DOScale(2f, 0.25f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => forever++);
        // Three loops of 0.25 s end at 0.75 s. This stops one frame short, at 11 of 12 frames, and
        // the next step has to complete the tween.
        host.StepSeconds(0.6875f);
        Assert.Equal(0, done);
        host.Step();
        Assert.Equal(1, done);
        // More time must neither repeat the finished callback nor complete the endless tween.
        host.StepSeconds(2f);
        Assert.Equal(1, done);
        Assert.Equal(0, forever);
        Assert.True(endless.IsPlaying());
    }

    [Fact]
    public void Kill_stops_where_it_is_without_completing()
    {
        using var host = new PresentationHost();
        var t = Thing(Vector3.Zero);
        var done = false;
        var tween = t.DOScale(1f, 1f).SetEase(Ease.Linear).OnComplete(() => done = true);
        host.StepSeconds(0.25f);
        tween.Kill();
        // Taken after Kill, so that the later comparison shows any movement that the second of
        // stepping might bring.
        var at = t.localScale;
        Assert.Equal(0.25f, at.X, 5);
        host.StepSeconds(1f);
        Assert.Equal(at, t.localScale);
        Assert.False(done);
        Assert.False(tween.IsActive());
    }

    [Fact]
    public void Delay_waits_and_the_start_value_is_read_when_it_starts()
    {
        using var host = new PresentationHost();
        var t = Thing(Vector3.Zero);
        t.DOScale(1f, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f);
        host.StepSeconds(0.25f);
        Assert.Equal(Vector3.Zero, t.localScale);
        t.localScale = new Vector3(0.5f); // changed during the delay: the tween starts from here
        // 0.75 s in all is 0.25 s past the delay, half of the tween: from 0.5 towards 1 that gives
        // 0.75. Had the start been read when the tween was made, it would be 0.5.
        host.StepSeconds(0.5f);
        Assert.Equal(0.75f, t.localScale.X, 5);
        host.StepSeconds(0.25f);
        Assert.Equal(Vector3.One, t.localScale);
    }

    [Fact]
    public void Scaled_time_stops_with_the_game_and_real_time_does_not()
    {
        using var host = new PresentationHost();
        var scaled = Thing(Vector3.Zero);
        var real = Thing(Vector3.Zero);
        scaled.DOScale(1f, 1f).SetEase(Ease.Linear);
        // SetUpdate(true) makes this tween follow real time, so the time scale of 0 set below
        // holds back only the other one.
        real.DOScale(1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        Time.timeScale = 0f;
        host.StepSeconds(0.5f);
        Assert.Equal(0f, scaled.localScale.X);
        Assert.Equal(0.5f, real.localScale.X, 5);
    }

    [Fact]
    public void Sequence_plays_tweens_one_after_another_with_callbacks()
    {
        using var host = new PresentationHost();
        var t = Thing(Vector3.One);
        var log = new List<string>();
        var s = DOTween.Sequence();
        // The callback belongs to the first tween, not to the sequence, so it must run at 0.25 s
        // while the sequence goes on.
        s.Append(t.DOScale(new Vector3(6, 4, 6), 0.25f).SetEase(Ease.Linear).OnComplete(() => log.Add("first")));
        s.Append(t.DOScale(new Vector3(8, 4, 8), 0.5f).SetEase(Ease.Linear));
        s.OnComplete(() => log.Add("all"));
        host.StepSeconds(0.25f);
        Assert.Equal(new Vector3(6, 4, 6), t.localScale);
        Assert.Equal(new[] { "first" }, log);
        host.StepSeconds(0.25f);
        // The second tween starts from the scale the first one left: half way from 6 to 8 is 7,
        // and Y stays at 4. A start read when the sequence was built, at scale 1, would give 4.5
        // and 2.5 here.
        Assert.Equal(new Vector3(7, 4, 7), t.localScale);
        host.StepSeconds(0.25f);
        Assert.Equal(new Vector3(8, 4, 8), t.localScale);
        Assert.Equal(new[] { "first", "all" }, log);
        Assert.False(s.IsActive());
    }

    [Fact]
    public void Fades_and_field_of_view_tweens()
    {
        using var host = new PresentationHost();
        var cam = PresentationHost.MainCamera(Vector3.Zero, Quaternion.Identity);
        var image = new GameObject("Cover").AddComponent<Image>();
        image.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        image.DOFade(0f, 0.5f).SetEase(Ease.Linear);
        var seq = DOTween.Sequence();
        // The first part lasts exactly one frame, so a single step must show 70. The second is
        // over by 0.1875 s, long before the fade ends at 0.5 s.
        seq.Append(cam.DOFieldOfView(70f, 0.0625f)).Append(cam.DOFieldOfView(60f, 0.125f));
        host.Step();
        Assert.Equal(70f, cam.fieldOfView, 4);
        host.StepSeconds(0.4375f);
        // Only alpha has changed; the fade leaves red, green and blue as they were.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), image.color);
        Assert.Equal(60f, cam.fieldOfView, 4);
    }

    [Fact]
    public void A_tween_of_a_destroyed_object_ends_quietly()
    {
        using var host = new PresentationHost();
        var t = Thing(Vector3.One);
        // With auto-kill off the tween would not be removed just for finishing, and the three
        // frames stepped here are far short of its 1 s. It can only go because its target was
        // destroyed.
        var tween = t.DOScale(3f, 1f).SetAutoKill(false);
        host.Step();
        EngineObject.Destroy(t.gameObject);
        host.Step(2);
        Assert.False(tween.IsActive());
        // Being inactive is not enough: the tween system must also have let go of it.
        Assert.Equal(0, TweenSystem.Current.Count);
    }
}
