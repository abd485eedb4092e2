/// <summary>
/// Checks how a block is dressed with obstacles: which spots are used, where the obstacle goes, and
/// which targets stay on. A test builds a block with spots through CityFixture, fixes the random
/// draw where the outcome depends on it, calls SpawnObstacles with the block's height, and looks at
/// the children of the spots. Spots with an interval work differently: they get a spawner outside
/// the block that acts over the following frames.
/// </summary>
public sealed class ObstaclesBuilderServiceTests : IDisposable
{
    private readonly CityFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// A static obstacle becomes a child of its spot, so the child count is the number placed
    /// there.
    /// </summary>
    private static int Placed(ObstacleSpawnPoint spot) => spot.transform.childCount;

    [Theory]
    [InlineData(1f, 1f, true)]   // probability 1: used even with the highest draw
    [InlineData(0f, 0f, true)]   // probability 0: used only when the draw is exactly 0
    [InlineData(0f, 1f, false)]
    [InlineData(0.5f, 1f, false)]
    public void Spot_is_used_when_the_draw_is_not_above_its_probability(float probability, float draw, bool used)
    {
        var service = fx.Obstacles();
        var block = new GameObject("Block");
        var spot = CityFixture.Spot(block.transform, "Spot", probability);
        // Fixed after the service is initialised and right before the spawning, so the forced
        // value is the one compared with the probability.
        fx.DrawAlways(draw);
        service.SpawnObstacles(block.transform, 0);
        Assert.Equal(used ? 1 : 0, Placed(spot));
    }

    [Fact]
    public void Static_obstacle_sits_on_its_spot_as_a_child_with_the_spot_rotation()
    {
        var service = fx.Obstacles();
        var block = new GameObject("Block");
        block.transform.position = new Vector3(10, 0, 0);
        var spot = CityFixture.Spot(block.transform, "Spot");
        spot.transform.localPosition = new Vector3(0, 4, 2);
        // This is the spot component's own rotation, not that of its transform, which stays
        // unturned.
        spot.rotation = new Vector3(0, 90, 0);
        service.SpawnObstacles(block.transform, 0);

        var obstacle = spot.transform.GetChild(0);
        // Block at (10, 0, 0) plus the spot's local (0, 4, 2).
        Assert.Equal(new Vector3(10, 4, 2), obstacle.position);
        Assert.Equal(90f, obstacle.eulerAngles.Y, 3);
    }

    [Fact]
    public void Unmet_minimum_height_whose_draw_succeeds_ends_the_dressing_and_keeps_every_target()
    {
        var service = fx.Obstacles();
        var block = new GameObject("Block");
        var first = CityFixture.Spot(block.transform, "First");
        // The block is 3 high and the spot asks for 5, while probability 1 makes its draw succeed.
        // That ends the whole call: later spots stay empty, and the step that leaves one target
        // per block is not reached.
        CityFixture.Spot(block.transform, "High", probability: 1f, minHeight: 5);
        var after = CityFixture.Spot(block.transform, "After");
        var targets = new[] { CityFixture.AddTarget(block.transform, "T1"), CityFixture.AddTarget(block.transform, "T2") };

        service.SpawnObstacles(block.transform, 3);

        Assert.Equal(1, Placed(first));
        Assert.Equal(0, Placed(after));
        Assert.All(targets, t => Assert.True(t.gameObject.activeSelf));
    }

    [Fact]
    public void Unmet_minimum_height_whose_draw_fails_is_skipped()
    {
        var service = fx.Obstacles();
        var block = new GameObject("Block");
        // Probability 0 against the highest draw fails, so this spot is passed over although its
        // height is not met either, and the loop goes on to the next.
        CityFixture.Spot(block.transform, "High", probability: 0f, minHeight: 5);
        var after = CityFixture.Spot(block.transform, "After");
        // The forced draw applies to both spots: it is above 0 and skips the first, but not above
        // 1, so the second is used.
        fx.DrawAlways(1f);
        after.probability = 1f;
        service.SpawnObstacles(block.transform, 3);
        Assert.Equal(1, Placed(after));
    }

    [Fact]
    public void Exactly_one_target_is_left_per_block_including_targets_that_came_with_obstacles()
    {
        // Replaces the fixture's plain balcony before anything is spawned, so the obstacle brings
        // a target of its own.
        fx.Register("Obstacles/Balcony", "Balcony", go => CityFixture.AddTarget(go.transform, "Obstacle Target"));
        var service = fx.Obstacles();
        var block = new GameObject("Block");
        CityFixture.Spot(block.transform, "Spot");
        for (var i = 0; i < 3; i++) CityFixture.AddTarget(block.transform, $"T{i}");

        service.SpawnObstacles(block.transform, 0);

        // Inactive ones are included because the targets not chosen are switched off; three on the
        // block and one on the balcony make 4.
        var all = block.GetComponentsInChildren<Target>(includeInactive: true);
        Assert.Equal(4, all.Length);
        Assert.Single(all, t => t.gameObject.activeInHierarchy);
    }

    [Fact]
    public void Interval_spawner_puts_its_obstacle_back_and_replaces_a_destroyed_one()
    {
        var service = fx.Obstacles();
        var block = new GameObject("Block");
        // An interval above 0 turns the spot into a timed spawner instead of a single placement.
        var spot = CityFixture.Spot(block.transform, "Bird Spot", type: ObstacleData.ObstacleType.Bird, interval: 0.5f);
        spot.transform.position = new Vector3(3, 20, 3);
        service.SpawnObstacles(block.transform, 0);
        Assert.Equal(0, Placed(spot)); // the spawner is not parented to the block

        fx.Host.Step(); // first spawn in the next frame
        // Found by searching the scene, since the spawner does not hang under the spot.
        var spawner = EngineObject.FindFirstObjectByType<IntervalSpawnPoint>()!;
        var bird = spawner.obstacleGO!;
        Assert.Equal(new Vector3(3, 20, 3), bird.transform.position);

        bird.transform.position = new Vector3(50, 0, 0); // it flew away
        fx.Host.StepUntil(() => bird.transform.position == new Vector3(3, 20, 3), 40, "the bird put back");
        // Putting back moves the existing bird; a new one is made only once the old is destroyed.
        Assert.Same(bird, spawner.obstacleGO);

        EngineObject.Destroy(bird);
        // Both conditions are needed: the reference may still name the destroyed bird until the
        // next spawn.
        fx.Host.StepUntil(() => spawner.obstacleGO.IsAlive() && spawner.obstacleGO != bird, 40, "a new bird");
        Assert.Equal(new Vector3(3, 20, 3), spawner.obstacleGO!.transform.position);
    }

    [Fact]
    public void Fixed_scene_spots_are_dressed_at_init()
    {
        var fixedSpots = new GameObject("Other Spawn Points");
        var spot = CityFixture.Spot(fixedSpots.transform, "Spot");
        // Built by hand because the fixture's helper calls Init itself, and otherSpawnPoints has
        // to be set before that.
        var service = new GameObject("Obstacles Builder").AddComponent<ObstaclesBuilderService>();
        service.otherSpawnPoints = fixedSpots.transform;
        service.Construct(new ObstaclesConfig { obstacles = new[] { new ObstacleData { type = ObstacleData.ObstacleType.Balcony, resPaths = new[] { "Obstacles/Balcony" } } } });
        service.Init();
        Assert.Equal(1, Placed(spot));
    }

    [Theory]
    [InlineData(ObstacleData.ObstacleType.Helicopter, 0f, "Helicopter")]
    [InlineData(ObstacleData.ObstacleType.Balcony, -1f, "negative interval")]
    public void Bad_spot_fails_with_a_message_naming_the_spot(ObstacleData.ObstacleType type, float interval, string expected)
    {
        var service = fx.Obstacles();
        var block = new GameObject("Block");
        // Helicopter is missing from the fixture's default config, and the balcony case has a
        // configured type but an interval of -1, so each row breaks one rule.
        CityFixture.Spot(block.transform, "Bad Spot", probability: 0f, type: type, interval: interval);
        fx.DrawAlways(1f); // the draw would skip it: the check must not depend on luck
        var e = Assert.Throws<InvalidOperationException>(() => service.SpawnObstacles(block.transform, 0));
        // The message carries the path from the root, so the spot can be found among blocks with
        // equally named spots.
        Assert.Contains("Block/Bad Spot", e.Message);
        Assert.Contains(expected, e.Message);
    }
}
