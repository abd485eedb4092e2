/// <summary>
/// Checks how the city generator spreads blocks over its spawn points: the legendary on the main
/// spot, common ones on all but one of the others. The constructor registers one legendary and two
/// common templates, Generator wires up a service with numbered spots, the test calls Init, and
/// Blocks finds the results by name among the scene's roots. xUnit makes a new instance for each
/// case, so cases do not share a fixture.
/// </summary>
public sealed class CityGeneratorServiceTests : IDisposable
{
    private readonly CityFixture fx = new();

    public CityGeneratorServiceTests()
    {
        fx.Register("Blocks/Legendary", "Legendary Block");
        fx.Register("Blocks/CommonA", "Common Block A");
        fx.Register("Blocks/CommonB", "Common Block B");
    }

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Builds the generator but leaves Init to the test, which can set things up in between.
    /// Without paths the common pool holds only CommonA.
    /// </summary>
    private (CityGeneratorService generator, List<Transform> spots) Generator(int spotCount, params string[] commonPaths)
    {
        var obstacles = fx.Obstacles();
        var generator = new GameObject("City Generator").AddComponent<CityGeneratorService>();
        var spots = new List<Transform>();
        for (var i = 0; i < spotCount; i++)
        {
            var spot = new GameObject($"Spot {i}", generator.transform).transform;
            // Spots stand at x = 100, 200, 300 and so on, so a block's position tells which spot
            // it took, and none coincides with the main spot at the origin.
            spot.position = new Vector3(100 * (i + 1), 0, 0);
            spots.Add(spot);
        }
        generator.spawnPoints = spots;
        generator.mainSpawnPoint = new GameObject("Main Spot", generator.transform).transform;
        var types = new List<CityBlockType> { new() { resPath = "Blocks/Legendary", rarity = CityBlockType.Rarity.Legendary } };
        foreach (var path in commonPaths.Length > 0 ? commonPaths : new[] { "Blocks/CommonA" })
            types.Add(new CityBlockType { resPath = path, rarity = CityBlockType.Rarity.Common });
        generator.Construct(new CityBlocksConfig { cityBlockTypes = types.ToArray() }, obstacles);
        return (generator, spots);
    }

    /// <summary>
    /// Looks only at root objects, so a block parented to something would not be counted. The
    /// prefix "Common Block" matches both A and B.
    /// </summary>
    private static List<GameObject> Blocks(string prefix) =>
        SceneManager.GetActiveScene().GetRootGameObjects().Where(r => r.name.StartsWith(prefix)).ToList();

    [Theory]
    [InlineData(5, 4)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    public void N_spots_get_N_minus_1_common_blocks_and_the_main_spot_the_legendary(int spots, int commons)
    {
        var (generator, _) = Generator(spots);
        generator.Init();
        Assert.Equal(commons, Blocks("Common Block").Count);
        var legendary = Assert.Single(Blocks("Legendary Block"));
        Assert.Equal(generator.mainSpawnPoint.position, legendary.transform.position);
    }

    [Fact]
    public void Each_common_block_stands_on_a_different_spot()
    {
        var (generator, spots) = Generator(5);
        generator.Init();
        var used = Blocks("Common Block").Select(b => b.transform.position).ToHashSet();
        // Two blocks on one spot would fall together in the set and leave fewer than 4.
        Assert.Equal(4, used.Count);
        Assert.Subset(spots.Select(s => s.position).ToHashSet(), used);
    }

    [Fact]
    public void Spot_order_does_not_follow_the_engine_seed()
    {
        var emptySpots = new HashSet<float>();
        for (var run = 0; run < 12; run++)
        {
            // The engine's generator starts from the same state in each run, so a spot order drawn
            // from it would repeat.
            Rng.InitState(7);
            var (generator, spots) = Generator(5);
            generator.Init();
            var used = Blocks("Common Block").Select(b => b.transform.position.X).ToHashSet();
            // Five spots take four blocks; Single also fails if more or fewer than one is left
            // empty.
            emptySpots.Add(spots.Select(s => s.position.X).Single(x => !used.Contains(x)));
            // Blocks left over from this run would be counted as used spots in the next. The list
            // is copied first because destroying changes the scene's roots.
            foreach (var root in SceneManager.GetActiveScene().GetRootGameObjects().ToList()) EngineObject.Destroy(root);
            fx.Host.Step();
        }
        // If the five spots are equally likely to stay empty, twelve runs agree by chance with
        // probability (1/5)^11, about 1 in 49 million.
        Assert.True(emptySpots.Count > 1, "the same seed left the same spot empty every time");
    }

    [Fact]
    public void Every_block_of_a_rarity_is_in_its_pool()
    {
        // 40 spots get 39 common blocks. With an even pick between two templates, one of them
        // would be missing only about once in 2^38 runs.
        var (generator, _) = Generator(40, "Blocks/CommonA", "Blocks/CommonB");
        generator.Init();
        var names = Blocks("Common Block").Select(b => b.name).ToHashSet();
        Assert.Equal(new HashSet<string> { "Common Block A", "Common Block B" }, names);
    }
}
