/*
 * Tests the lifetime of the tracker behind Tracker.Instance: created on first use, kept across
 * scene loads, gone once destroyed, and bound to the running engine. The tests load scenes,
 * destroy objects or dispose hosts, then ask for Instance again and compare references. Instance
 * is static, so what it returns depends on which runtime is current at that moment.
 */
using System.Reflection;
using Haldmoor;

namespace Replay.Tests;

public sealed class TrackerInstanceTests : IDisposable
{
    private readonly RecorderHost r = new();

    public void Dispose() => r.Dispose();

    [Fact]
    public void The_first_use_creates_one_tracker_object_that_survives_scene_loads()
    {
        r.Host.Runtime.Scenes.Register(0, _ => new GameObject("scene thing"));
        r.Host.Runtime.Scenes.LoadNow(0);

        var tracker = Tracker.Instance;
        Assert.NotNull(tracker);
        Assert.Same(tracker, Tracker.Instance);
        Assert.Equal("Kavo Tracker", tracker.gameObject.name);

        r.Host.Runtime.Scenes.LoadNow(0);
        r.Host.Step();

        Assert.Same(tracker, Tracker.Instance);
        Assert.True(tracker.IsAlive());
        Assert.Single(r.Host.Runtime.Scenes.Survivors, go => go.name == "Kavo Tracker");
    }

    [Fact]
    public void Trackables_of_a_reloaded_scene_leave_the_surviving_tracker()
    {
        var scene = r.Host.Runtime.Scenes;
        // The builder runs on each load, so the second load destroys the first piece and makes
        // another. The tracker outlives both and must drop the old entry itself.
        scene.Register(0, _ => new GameObject("piece").AddComponent<ProbeTrackable>());
        scene.LoadNow(0);
        var tracker = r.Tracker;
        var first = Assert.Single(tracker.trackables);

        scene.LoadNow(0);

        var second = Assert.Single(tracker.trackables);
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
    }

    [Fact]
    public void A_tracker_already_in_the_scene_is_used_instead_of_a_new_one()
    {
        // The component has to exist before Instance is first read, since that read would
        // otherwise create a tracker.
        var own = new GameObject("my recorder").AddComponent<Tracker>();

        Assert.Same(own, Tracker.Instance);
        Assert.DoesNotContain(r.Host.Runtime.Scenes.Active.GetRootGameObjects(), go => go.name == "Kavo Tracker");
    }

    [Fact]
    public void Once_the_tracker_is_destroyed_there_is_none_and_trackables_stay_out()
    {
        var tracker = r.Tracker;
        EngineObject.Destroy(tracker.gameObject);
        // The frame carries out the requested destruction.
        r.Host.Step();

        Assert.Null(Tracker.Instance);
        // Enabling and disabling a trackable both look for the tracker. Neither may bring a new
        // one to life in a runtime whose tracker was destroyed.
        var probe = r.AddProbe();
        probe.enabled = false;
        Assert.Null(Tracker.Instance);
        Assert.Empty(tracker.trackables);
    }

    [Fact]
    public void A_new_runtime_gets_a_new_tracker_even_after_the_old_one_was_destroyed()
    {
        var old = r.Tracker;
        EngineObject.Destroy(old.gameObject);
        r.Host.Step();

        // The destroyed tracker blocks creation only within its own runtime; starting another host
        // makes Instance create one again.
        using var next = new HeadlessHost();
        var fresh = Tracker.Instance;

        Assert.NotNull(fresh);
        Assert.NotSame(old, fresh);
        Assert.True(fresh.IsAlive());
        Assert.Same(fresh, Tracker.Instance);
    }

    [Fact]
    public void A_tracker_of_a_disposed_runtime_is_not_handed_out()
    {
        var old = r.Tracker;
        // The old tracker was not destroyed by the test itself, so a stale static reference would
        // still be non-null here.
        r.Host.Dispose();

        Assert.Null(Tracker.Instance); // no engine running
        using var next = new HeadlessHost();
        Assert.NotSame(old, Tracker.Instance);
    }
}
