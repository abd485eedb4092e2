/// <summary>
/// Checks how BlocksBuilderService grows buildings from templates: when a body block comes, which
/// template it takes, how blocks and roof stack, what animates and which height decides a block's
/// dressing. The constructor registers two template families, B and C, that note each copy in a
/// shared list. A test then gets a builder from the Builder helper, which places the marks and
/// calls Construct and Init, and calls Build once per growth step. xUnit makes a new instance for
/// each test, so the fixture and the list start empty.
/// </summary>
public sealed class BlocksBuilderServiceTests : IDisposable
{
    private readonly CityFixture fx = new();
    /// <summary>
    /// Template paths in the order their copies were made. A path is added when a copy is built,
    /// not when its template is registered.
    /// </summary>
    private readonly List<string> spawned = new();

    public BlocksBuilderServiceTests()
    {
        Block("B/Base", 3.5f);
        Block("B/Body A", 3f);
        Block("B/Body B", 3f);
        Block("B/Body C", 3f);
        // Only the B roof carries a player point, as B serves as the main building's family
        // throughout. Its offset of 1 in x shows whether the point keeps its place beside the
        // roof's pivot.
        Block("B/Roof", 1.2f, roof => new GameObject(BlocksBuilderService.PlayerPointName, roof.transform).transform.localPosition = new Vector3(1, 1.2f, 0));
        Block("C/Base", 2f);
        Block("C/Body", 2f);
        Block("C/Roof", 0.5f);
    }

    public void Dispose() => fx.Dispose();

    /// <summary>A block with a mesh renderer of the given height, pivot at the bottom; every copy made is noted.</summary>
    private void Block(string path, float height, Action<GameObject>? dress = null) =>
        fx.Register(path, path, go =>
        {
            MeshRenderer.Create(go, Mesh.Box(new Vector3(4, height, 4), pivotAtBottom: true), new Material(Color.gray));
            spawned.Add(path);
            dress?.Invoke(go);
        });

    /// <summary>
    /// Without bodies the type falls back to the family's "Body A". Family C has no such template,
    /// so its callers must name "C/Body".
    /// </summary>
    private static BuildingType Type(BuildingType.Tag tag, string family, int upgrades, params string[] bodies) => new()
    {
        tag = tag,
        baseResPath = $"{family}/Base",
        roofResPath = $"{family}/Roof",
        blockPaths = bodies.Length > 0 ? bodies : new[] { $"{family}/Body A" },
        upgradesNumToReachNewHeight = upgrades,
    };

    /// <summary>
    /// The marks must be placed and listed before Construct and Init run. The main building's type
    /// is handed to Init, while the city building's is set on its own mark.
    /// </summary>
    private BlocksBuilderService Builder(BuildingType main, BuildingType? city = null, Vector3 foot = default)
    {
        var obstacles = fx.Obstacles();
        var builder = new GameObject("Blocks Builder").AddComponent<BlocksBuilderService>();
        var mainMark = new GameObject(BlocksBuilderService.MainBuildingName, builder.transform).AddComponent<BuildingMark>();
        mainMark.transform.position = foot;
        builder.buildingMarks.Add(mainMark);
        if (city is not null)
        {
            var cityMark = new GameObject("City Building", builder.transform).AddComponent<BuildingMark>();
            // Far enough aside that the 4 wide blocks of the two buildings don't overlap.
            cityMark.transform.position = new Vector3(30, 0, 0);
            cityMark.buildingType = city;
            builder.buildingMarks.Add(cityMark);
        }
        builder.Construct(obstacles);
        builder.Init(main);
        return builder;
    }

    /// <summary>
    /// The prefix picks one family and "Body" leaves out its base and roof, which are noted in the
    /// same list.
    /// </summary>
    private int Bodies(string prefix) => spawned.Count(p => p.StartsWith(prefix) && p.Contains("Body"));

    /// <summary>
    /// With 2 steps per body, blocks come at steps 2 and 4, so the running count reads 0, 1, 1, 2;
    /// with 3, only step 3 brings one.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 1, 2, 3, 4 })]
    [InlineData(2, new[] { 0, 1, 1, 2 })]
    [InlineData(3, new[] { 0, 0, 1, 1 })]
    [InlineData(0, new[] { 0, 0, 0, 0 })] // the step count passes 0 at once and never equals it
    public void A_body_block_comes_every_n_growth_steps(int upgrades, int[] bodiesAfterEachStep)
    {
        var builder = Builder(Type(BuildingType.Tag.Main, "B", upgrades));
        var seen = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            builder.Build(false);
            seen.Add(Bodies("B/"));
        }
        Assert.Equal(bodiesAfterEachStep, seen);
    }

    [Fact]
    public void Body_templates_repeat_in_list_order()
    {
        // Five blocks from three templates make the list wrap once, so the fourth is "Body A"
        // again.
        var builder = Builder(Type(BuildingType.Tag.Main, "B", 1, "B/Body A", "B/Body B", "B/Body C"));
        for (var i = 0; i < 5; i++) builder.Build(false);
        Assert.Equal(new[] { "B/Body A", "B/Body B", "B/Body C", "B/Body A", "B/Body B" }, spawned.Where(p => p.Contains("Body")));
    }

    [Fact]
    public void Heights_stack_and_the_player_point_rides_the_roof()
    {
        // No coordinate is zero, so a position that forgot the foot on any axis would show.
        var foot = new Vector3(5, 10, -3);
        var builder = Builder(Type(BuildingType.Tag.Main, "B", 1), foot: foot);
        // Before any body the player point stays where the roof template put it: roof at 3.5, point 1.2 above it.
        Assert.Equal(foot + new Vector3(1, 3.5f + 1.2f, 0), builder.GetPlayerPoint());

        builder.Build(false);
        builder.Build(false);

        Assert.Equal(9, builder.GetMainBuildingHeight()); // 3.5 + 3 + 3 = 9.5, truncated
        var roof = SceneManager.GetActiveScene().GetRootGameObjects().Single(g => g.name == "B/Roof");
        // The roof stands in world space at 10 + 9.5 = 19.5, and the point 1.2 above it at 20.7.
        // The building's height counts neither the foot nor the roof.
        Assert.Equal(foot.Y + 9.5f, roof.transform.position.Y, 4);
        var point = builder.GetPlayerPoint();
        Assert.Equal(foot.Y + 10.7f, point.Y, 4);
        Assert.Equal((foot.X + 1, foot.Z), (point.X, point.Z));
    }

    [Fact]
    public void Only_the_main_building_animates()
    {
        // Both buildings get a body at every step, so one Build call shows the animated and the
        // plain growth side by side.
        var builder = Builder(Type(BuildingType.Tag.Main, "B", 1), Type(BuildingType.Tag.CityBuilding, "C", 1, "C/Body"));
        var roots = SceneManager.GetActiveScene().GetRootGameObjects();
        var roof = roots.Single(g => g.name == "B/Roof").transform;
        var before = roof.position;
        builder.Build(true);
        // Fetched again because the new body blocks are scene roots that the earlier array doesn't
        // hold.
        roots = SceneManager.GetActiveScene().GetRootGameObjects();
        var body = roots.Single(g => g.name == "B/Body A").transform;
        // Flat on the block below, rising; the roof, whole, still where it was.
        Assert.Equal(new Vector3(1f, 0f, 1f), body.localScale);
        Assert.Equal(before, roof.position);
        Assert.Equal(Vector3.One, roof.localScale);
        Assert.Equal(Vector3.One, roots.Single(g => g.name == "C/Body").transform.localScale);
        Assert.Equal(Vector3.One, roots.Single(g => g.name == "C/Roof").transform.localScale);

        fx.Host.StepFrames(6); // 0.1 s: the roof rides up on the growing block
        var share = body.localScale.Y;
        // Wide bounds on purpose: the block must be partly grown after 6 frames, whatever the
        // exact curve.
        Assert.InRange(share, 0.1f, 0.9f);
        fx.Host.StepFrames(24); // 0.5 s: both are done
        Assert.Equal(Vector3.One, body.localScale);
        Assert.True(roof.position.Y > before.Y);
        Assert.Equal(Vector3.One, roof.localScale);
    }

    [Fact]
    public void Base_is_dressed_with_height_2_and_the_k_th_body_with_k_plus_2()
    {
        // Registered under the same paths as in the constructor, and before Builder is called,
        // since Init already makes the base. These versions don't write to the spawned list, so
        // the test looks at the scene instead.
        fx.Register("B/Body A", "B/Body A", go =>
        {
            MeshRenderer.Create(go, Mesh.Box(new Vector3(4, 3, 4), pivotAtBottom: true), new Material(Color.gray));
            CityFixture.Spot(go.transform, "Spot", probability: 1f, minHeight: 4);
        });
        fx.Register("B/Base", "B/Base", go =>
        {
            MeshRenderer.Create(go, Mesh.Box(new Vector3(4, 3.5f, 4), pivotAtBottom: true), new Material(Color.gray));
            CityFixture.Spot(go.transform, "Spot", probability: 1f, minHeight: 3);
        });
        var builder = Builder(Type(BuildingType.Tag.Main, "B", 1));
        builder.Build(false);
        builder.Build(false);

        var roots = SceneManager.GetActiveScene().GetRootGameObjects();
        // A spot gets a child only when it is dressed. Probability 1 rules out chance, which
        // leaves the minimum height to decide.
        int Dressed(GameObject block) => block.transform.Find("Spot")!.childCount;
        Assert.Equal(0, Dressed(roots.Single(g => g.name == "B/Base")));               // height 2 < 3
        // Relies on the roots being listed in the order they were made, so the first body is the
        // one dressed with height 3.
        var bodies = roots.Where(g => g.name == "B/Body A").ToList();
        Assert.Equal(new[] { 0, 1 }, bodies.Select(Dressed));                           // heights 3 and 4 against 4
    }
}
