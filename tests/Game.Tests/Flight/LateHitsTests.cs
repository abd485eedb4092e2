/// <summary>Obstacle contacts after the landing, while the replay waits its 1.25 s: they count as in the flight.</summary>
public sealed class LateHitsTests
{
    [Fact]
    public void Hits_after_the_landing_count_once_per_0_1_s_until_the_flight_state_ends()
    {
        using var f = new FlightFixture();
        var rig = f.Rig;
        rig.ThrowWith(new Vector2(0, 1));
        var floor = new GameObject("Floor");
        floor.transform.position = rig.ItemPosition - new Vector3(0, 4, 0);
        floor.transform.localScale = new Vector3(30, 1, 30);
        floor.AddComponent<BoxCollider>();
        var bird = new GameObject("Bird") { tag = GameTags.Obstacle };
        bird.transform.position = new Vector3(500, 0, 500);
        var box = bird.AddComponent<BoxCollider>();
        box.isTrigger = true;
        f.Level.Host.StepUntil(() => rig.Landed, 120, "the landing");
        // The burst's slow motion is not what this is about: the clock taken back runs at full speed.
        Time.timeScale = 1f;
        var atLanding = f.Progress.HitsCount;

        // Frames after the landing, and whether the contact counts: 0.05 s after one that counted it does not.
        foreach (var (frames, counts) in new[] { (6, true), (3, false), (9, true), (30, true) })
        {
            var before = f.Progress.HitsCount;
            rig.StepFrames(frames);
            rig.Item.RaiseTrigger(box);
            Assert.Equal(before + (counts ? 1 : 0), f.Progress.HitsCount);
        }
        Assert.Equal(atLanding + 3, f.Progress.HitsCount);

        // 1.25 s after the landing the flight has ended: nothing it no longer listens to counts.
        rig.StepSeconds(1.25f);
        var ended = f.Progress.HitsCount;
        rig.Item.RaiseTrigger(box);
        Assert.Equal(ended, f.Progress.HitsCount);
        Assert.False(rig.Item.HasTriggerListener);
    }
}
