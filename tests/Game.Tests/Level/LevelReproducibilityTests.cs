/// <summary>A seed replays a run: the same level stepped twice, in two runtimes, ends the same to the last bit.</summary>
public sealed class LevelReproducibilityTests
{
    private sealed record BodyPose(string Path, Vector3 Position, Quaternion Rotation);

    /// <summary>Builds the level, throws the item off the roof and steps 300 frames; every body's pose at the end.</summary>
    private static List<BodyPose> Run(int item)
    {
        using var level = new GameTestHost(needObservation: false, item: item);
        level.Host.StepFrames(3);
        var thrown = (PhysicalObject)PhysicalObject.instance;
        thrown.SetKinematic(false);
        thrown.moveRb.velocity = new Vector3(3f, 8f, 22f);
        thrown.SetAngularVelocity(new Vector3(1f, 2f, 0.5f));
        var start = thrown.transform.position;
        level.Host.StepFrames(300);
        Assert.Empty(level.Errors);
        Assert.True(Vector3.Distance(start, thrown.transform.position) > 10f, "the thrown item hardly moved: nothing to compare");

        var roots = SceneManager.GetActiveScene().GetRootGameObjects().Concat(level.Host.Runtime.Scenes.Survivors);
        // Pieces of obstacles still resting are left out: where the blocks stand is shuffled by GUIDs, not by the seed.
        return roots.SelectMany(r => r.GetComponentsInChildren<Rigidbody>(includeInactive: true))
            .Where(b => !b.isKinematic || b.GetComponentInParent<PhysicalObject>() is not null)
            .Select(b => new BodyPose(PathOf(b.transform), b.transform.position, b.transform.rotation))
            .ToList();
    }

    private static string PathOf(Transform t) => t.parent is null ? t.name : PathOf(t.parent) + "/" + t.name;

    [Theory]
    [InlineData(0)] // the donut: one body
    [InlineData(4)] // the TV: welded parts that burst on landing
    public void Same_seed_gives_every_body_the_same_pose_after_300_frames_in_two_runtimes(int item)
    {
        var first = Run(item);
        var second = Run(item);
        Assert.NotEmpty(first);
        Assert.Equal(first, second);
    }
}
