/*
 * Runs particle systems and trails through scripted time and counts what is alive. Every test
 * steps its host in 1/16 s frames, so delays, bursts and lifetimes fall on exact frames and the
 * counts can be compared without tolerance. The components live in the host's runtime and move on
 * when the host is stepped.
 */
namespace Engine.Tests;

public class EffectTests
{
    [Fact]
    public void Particles_wait_the_start_delay_burst_and_end_after_the_duration()
    {
        using var host = new PresentationHost();
        var go = new GameObject("Burst");
        // Held inactive while it is set up, so that activation starts it with these settings and
        // not with the defaults.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.duration = 1f;
        ps.startDelay = 0.5f;
        ps.rateOverTime = 0f;
        ps.startLifetime = 0.25f;
        ps.bursts.Add(new ParticleBurst(0f, 10));
        ps.bursts.Add(new ParticleBurst(0.75f, 4));
        Assert.False(ps.isPlaying);

        go.SetActive(true); // plays when activated
        Assert.True(ps.isPlaying);
        host.StepSeconds(0.4375f);
        Assert.Equal(0, ps.particleCount);
        host.Step(); // 0.5 s: the delay is over
        Assert.Equal(10, ps.particleCount);
        host.StepSeconds(0.75f); // 0.75 s into the cycle: the first burst is gone, the second just out
        Assert.Equal(4, ps.particleCount);
        // Now 1.25 s into the cycle; the second burst died at 0.75 + 0.25 = 1 s.
        host.StepSeconds(0.5f); // past the duration and the last lifetime
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);

        ps.Play();
        host.StepSeconds(0.5f);
        Assert.Equal(10, ps.particleCount);
        go.SetActive(false); // deactivating stops and clears it
        Assert.False(ps.isPlaying);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Emission_over_time_follows_the_rate_and_loops()
    {
        using var host = new PresentationHost();
        var ps = new GameObject("Smoke").AddComponent<ParticleSystem>();
        ps.loop = true;
        ps.duration = 0.5f;
        ps.rateOverTime = 32f;
        ps.startLifetime = 10f;
        host.StepSeconds(2f);
        // 32 a second for 2 s, over four loops of 0.5 s; with a 10 s lifetime none has died yet.
        Assert.Equal(64, ps.particleCount);
        Assert.True(ps.isEmitting);
        ps.Stop();
        host.StepSeconds(1f);
        Assert.Equal(64, ps.particleCount); // stopped emitting, the old ones live on
    }

    [Fact]
    public void Trail_lays_points_only_while_emitting_and_forgets_old_ones()
    {
        using var host = new PresentationHost();
        var go = new GameObject("Item");
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        trail.emitting = false;
        for (var i = 0; i < 4; i++) { go.transform.position += Vector3.UnitX; host.Step(); }
        Assert.Equal(0, trail.positionCount);

        trail.emitting = true;
        for (var i = 0; i < 4; i++) { go.transform.position += Vector3.UnitX; host.Step(); }
        // Four frames are 0.25 s, within the 0.5 s a point lives, so all four remain and index 3
        // is the newest.
        Assert.Equal(4, trail.positionCount);
        Assert.Equal(go.transform.position, trail.GetPosition(3));

        trail.emitting = false;
        host.StepSeconds(1f);
        Assert.Equal(0, trail.positionCount);

        trail.emitting = true;
        host.Step();
        trail.Clear();
        Assert.Equal(0, trail.positionCount);
    }
}
