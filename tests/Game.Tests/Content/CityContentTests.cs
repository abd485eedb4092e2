/*
 * Tests the shipped content against the rules the game code depends on. TemplatePaths reads the
 * JSON configuration directly and turns each named path into a theory case with a kind, and the
 * kind picks the checks for the instantiated template. Other tests load the same configuration
 * through Resources, or grow a whole main building and look at the space around the player.
 * DressEverySpot fixes the random draws so that obstacle placement is at its fullest when
 * footprints are measured. The helpers at the end walk the object tree and test bounds.
 */
using System.Text.Json;

/// <summary>
/// The city's content as the game uses it: the configuration files load and name only registered
/// templates, and every template builds headless with what the builder, obstacle placement and the
/// flight rely on (pivots, footprints, layers, tags, triggers, targets, the player's point).
/// </summary>
public sealed class CityContentTests : IDisposable
{
    /// <summary>
    /// Static because TemplatePaths is static too: xUnit gathers the cases without an instance, so
    /// the game host cannot be used to find files.
    /// </summary>
    private static readonly string ResourceRoot = Path.Combine(AppContext.BaseDirectory, "Resources");
    private readonly GameTestHost game = new(new RuntimeOptions { ResourceDirectory = ResourceRoot, Seed = 1 }, withDataDirectory: false, load: false);
    private readonly HeadlessHost host;

    public CityContentTests() => host = game.Host;

    public void Dispose() => game.Dispose();

    /// <summary>Every template path the configuration files name, with what kind of template it is.</summary>
    public static TheoryData<string, string> TemplatePaths()
    {
        var data = new TheoryData<string, string>();
        using var blocks = Read("Configs/CityBlocks");
        foreach (var block in blocks.RootElement.GetProperty("cityBlockTypes").EnumerateArray()) data.Add(block.GetProperty("resPath").GetString()!, "city");
        using var obstacles = Read("Configs/Obstacles");
        foreach (var entry in obstacles.RootElement.GetProperty("obstacles").EnumerateArray())
        foreach (var path in entry.GetProperty("resPaths").EnumerateArray()) data.Add(path.GetString()!, "obstacle");
        // Body blocks shared by several building types are tested once. The set filters body paths
        // only, while roofs and bases are added for every type.
        var seen = new HashSet<string>();
        // The order in which GetFiles returns names is not guaranteed, so sorting keeps the list
        // of cases stable.
        foreach (var file in Directory.GetFiles(Path.Combine(ResourceRoot, "Buildings", "Types"), "*.json").Order())
        {
            using var type = JsonDocument.Parse(File.ReadAllText(file));
            // The roof of a main type gets a kind of its own because it alone must carry the
            // player's point.
            var main = type.RootElement.GetProperty("tag").GetString() == "Main";
            data.Add(type.RootElement.GetProperty("roofResPath").GetString()!, main ? "main roof" : "roof");
            data.Add(type.RootElement.GetProperty("baseResPath").GetString()!, "block");
            foreach (var body in type.RootElement.GetProperty("blockPaths").EnumerateArray())
                if (seen.Add(body.GetString()!)) data.Add(body.GetString()!, "block");
        }
        // The target's path comes from a constant in code and not from a configuration file, so it
        // is added by hand.
        data.Add(CityContent.TargetPath, "target");
        return data;
    }

    private static JsonDocument Read(string path) => JsonDocument.Parse(File.ReadAllText(Path.Combine(ResourceRoot, path + ".json")));

    [Fact]
    public void The_configuration_files_load_and_every_path_they_name_is_a_template()
    {
        var progression = Resources.Load<BuildingTypeProgressionConfig>(CityContent.BuildingTypeProgressionPath);
        Assert.True(progression.elements.Length >= 3, "at least three main-building types");
        Assert.All(progression.elements, e => Assert.Equal(BuildingType.Tag.Main, e.buildingType.tag));
        // Each type is left at a higher level than the one before, and the first within a few purchases.
        Assert.True(progression.elements.Select(e => e.maxHeight).Zip(progression.elements.Skip(1), (a, b) => a < b.maxHeight).All(x => x));
        Assert.InRange(progression.elements[0].maxHeight, 2, 10);

        var neighbours = new[] { CityContent.OfficeTypePath, CityContent.ApartmentsTypePath }.Select(Resources.Load<BuildingType>).ToArray();
        Assert.All(neighbours, t => Assert.Equal(BuildingType.Tag.CityBuilding, t.tag));

        var blocks = Resources.Load<CityBlocksConfig>(CityContent.CityBlocksPath);
        Assert.Single(blocks.cityBlockTypes, b => b.rarity == CityBlockType.Rarity.Legendary);
        Assert.True(blocks.cityBlockTypes.Count(b => b.rarity == CityBlockType.Rarity.Common) >= 4);

        var obstacles = Resources.Load<ObstaclesConfig>(CityContent.ObstaclesPath);
        // Compares the distinct configured types with the whole enum, so a new obstacle type
        // without a configuration entry fails here.
        Assert.Equal(Enum.GetValues<ObstacleData.ObstacleType>().Order(), obstacles.obstacles.Select(o => o.type).Distinct().Order());

        // Joins body, base and roof paths of the main and neighbouring types with those of city
        // blocks and obstacles. Duplicates do no harm, as they only repeat a load.
        var paths = progression.elements.Select(e => e.buildingType).Concat(neighbours)
            .SelectMany(t => t.blockPaths.Append(t.baseResPath).Append(t.roofResPath))
            .Concat(blocks.cityBlockTypes.Select(b => b.resPath))
            .Concat(obstacles.obstacles.SelectMany(o => o.resPaths));
        foreach (var path in paths) Assert.NotNull(Resources.Load<Template>(path));
    }

    [Theory]
    [MemberData(nameof(TemplatePaths))]
    public void Every_template_builds_with_what_the_game_relies_on(string path, string kind)
    {
        var go = EngineObject.Instantiate(Resources.Load<Template>(path));
        switch (kind)
        {
            case "block" or "roof" or "main roof":
                CheckBuildingBlock(go, kind == "main roof");
                break;
            case "city":
                CheckCityBlock(go);
                break;
            case "obstacle":
                Assert.Equal(GameTags.Obstacle, go.tag);
                var colliders = go.GetComponentsInChildren<Collider>();
                // One trigger is enough, but every collider needs the tag: each child object has
                // its own, so tagging the root does not cover them.
                Assert.Contains(colliders, c => c.isTrigger);
                Assert.All(colliders, c => Assert.Equal(GameTags.Obstacle, c.gameObject.tag));
                break;
            case "target":
                var target = go.GetComponent<Target>();
                Assert.NotNull(target);
                Assert.True(go.GetComponent<Collider>()!.isTrigger, "the item must pass through the target");
                break;
        }
        host.Step();
    }

    [Theory]
    [InlineData(CityContent.ClassicTypePath)]
    [InlineData(CityContent.BrickTypePath)]
    [InlineData(CityContent.GlassTypePath)]
    [InlineData(CityContent.DecoTypePath)]
    public void A_grown_main_building_stands_the_player_on_its_roof_with_the_held_item_in_the_open(string typePath)
    {
        const int height = 9;
        var obstacles = DressEverySpot();
        var builder = new GameObject("Blocks Builder").AddComponent<BlocksBuilderService>();
        builder.Construct(obstacles);
        var main = new GameObject(BlocksBuilderService.MainBuildingName, builder.transform).AddComponent<BuildingMark>();
        // The main building's mark is in the list before Init hands over the type, and the nine
        // Build calls come last.
        builder.buildingMarks.Add(main);
        var type = Resources.Load<BuildingType>(typePath);
        builder.Init(type);
        for (var i = 0; i < height; i++) builder.Build(false);

        // Single throws if no style, or more than one, has this base path, so each style must have
        // a base of its own.
        var style = BuildingTemplates.Styles.Single(st => st.BasePath == type.baseResPath);
        // The base plus nine bodies, without the roof. With a base of 4 and bodies of 3, for
        // example, that would be 4 + 27 = 31. The builder reports the height as a whole number,
        // hence the cast below, which drops any fraction.
        var top = style.BaseHeight + height * style.BodyHeight;
        Assert.Equal((int)top, builder.GetMainBuildingHeight());
        var player = builder.GetPlayerPoint();
        // The player stands 0.6 above the last body block. The 3 is the number of decimals
        // compared.
        Assert.Equal(top + 0.6f, player.Y, 3);

        // Where the game holds the item before the throw: nothing of the tower, dressed at every spot, is there.
        Physics.SyncTransforms();
        // Physics queries look at collider poses, so the sync has to come before them. The sphere
        // demands a radius of 1 free around the item, and the ray a clear 100 units ahead along Z.
        var item = player + new Vector3(0f, -3f, 5f);
        Assert.Empty(Physics.OverlapSphere(item, 1f));
        Assert.False(Physics.Raycast(item, Vector3.UnitZ, 100f), "something stands in front of the item");
    }

    /// <summary>Every draw succeeds and takes the first template, so every spot is used.</summary>
    private ObstaclesBuilderService DressEverySpot()
    {
        // The draws are forced before the service exists, so none of its choices can escape the
        // fixed value.
        game.Test.ForceDraws(_ => 0u);
        var service = new GameObject("Obstacles Builder").AddComponent<ObstaclesBuilderService>();
        service.Construct(Resources.Load<ObstaclesConfig>(CityContent.ObstaclesPath));
        service.Init();
        return service;
    }

    private void CheckBuildingBlock(GameObject block, bool main)
    {
        // The builder measures the root's own renderer and places the block by its pivot.
        var renderer = block.GetComponent<MeshRenderer>();
        Assert.NotNull(renderer);
        // The template was instantiated at the origin, so a lowest point of 0 means the pivot lies
        // on the underside and blocks can be stacked by height alone.
        Assert.Equal(0f, renderer!.bounds.min.Y, 3);
        var height = renderer.bounds.size.Y;
        // Roofs may be as thin as 0.3, other blocks must be 3 to 5 high. An ordinary roof arrives
        // with main false, so it is recognised by the end of its name.
        Assert.InRange(height, main || block.name.EndsWith("Roof") ? 0.3f : 3f, 5f);
        // No child may hang below the pivot, where it would cut into the block underneath. The
        // small negative limit only absorbs rounding.
        Assert.All(block.GetComponentsInChildren<Renderer>(), r => Assert.InRange(r.bounds.min.Y, -0.001f, 100f));
        foreach (var go in Drawn(block)) Assert.Equal(GameLayers.Building, go.layer);
        Assert.NotNull(block.GetComponent<Collider>());
        Assert.Null(block.GetComponentInChildren<Rigidbody>());

        if (main)
        {
            var point = block.transform.Find(BlocksBuilderService.PlayerPointName);
            Assert.NotNull(point);
            // With the underside at 0, the roof's height is also the Y of its top, so the point
            // must lie exactly on the surface.
            Assert.Equal(height, point!.position.Y, 3);
            // The item is held 5 in front of the player and 3 below: clear of the facade and its balconies.
            Assert.True(point.position.Z + 5f > CityContent.BuildingHalfSize + 1f);
        }

        // Dressing comes after the checks of the bare block. The height of 100 is there to satisfy
        // the spots' minimum heights, so that they take part in the footprint check.
        DressEverySpot().SpawnObstacles(block.transform, 100);
        Assert.All(block.GetComponentsInChildren<Renderer>(), r => InSquare(r.bounds, CityContent.BuildingHalfSize));
        // An interval of 0 means no repeated spawning: spots on buildings place their obstacle
        // once, while city blocks must have a bird spot with an interval above 0.
        Assert.All(block.GetComponentsInChildren<ObstacleSpawnPoint>(), s => Assert.Equal(0f, s.interval));
    }

    private void CheckCityBlock(GameObject block)
    {
        var root = block.GetComponent<MeshRenderer>();
        Assert.NotNull(root);
        Assert.Equal(0f, root!.bounds.min.Y, 3);
        Assert.NotNull(block.GetComponent<Collider>());
        // The ground root and the targets are left out, so only the other drawn or colliding
        // objects must be on the Building layer.
        foreach (var go in Drawn(block).Where(g => g != block && g.GetComponent<Target>() is null))
            Assert.Equal(GameLayers.Building, go.layer);

        var spots = block.GetComponentsInChildren<ObstacleSpawnPoint>();
        // Blocks are dressed with height 0: a spot asking for more would end the dressing early.
        Assert.All(spots, s => Assert.Equal(0, s.minHeight));
        Assert.Contains(spots, s => s.interval > 0f && s.type == ObstacleData.ObstacleType.Bird);
        Assert.True(spots.Select(s => s.type).Distinct().Count() >= 5, "obstacle spots of several kinds");
        // A block may offer several targets before dressing, but exactly one must be left after
        // it, which is checked below.
        Assert.True(block.GetComponentsInChildren<Target>().Length >= 1);
        // Keeps the size of a block within bounds. The count includes the root and the empty
        // grouping objects.
        Assert.InRange(Count(block.transform), 15, 60);

        DressEverySpot().SpawnObstacles(block.transform, 0);
        Assert.Single(block.GetComponentsInChildren<Target>());
        host.StepFrames(2); // the spawners place their birds and helicopters
        // Spawned birds and helicopters may be roots of the scene and not children of the block,
        // so the whole scene is measured.
        foreach (var go in SceneManager.GetActiveScene().GetRootGameObjects())
            Assert.All(go.GetComponentsInChildren<Renderer>(), r => InSquare(r.bounds, CityContent.CityBlockHalfSize));
    }

    /// <summary>Objects of the template itself that are drawn or collide (not what spots placed).</summary>
    private static IEnumerable<GameObject> Drawn(GameObject root)
    {
        // Stops at a spawn spot and skips everything under it, so placed obstacles are not held to
        // the layer rule.
        if (root.GetComponent<ObstacleSpawnPoint>() is not null) yield break;
        if (root.GetComponent<Renderer>() is not null || root.GetComponent<Collider>() is not null) yield return root;
        // Children are visited even if the parent is neither drawn nor solid, since groups are
        // often empty objects.
        for (var i = 0; i < root.transform.childCount; i++)
            foreach (var go in Drawn(root.transform.GetChild(i).gameObject)) yield return go;
    }

    /// <summary>
    /// Counts the transform itself, so a leaf gives 1 and a parent with two leaves gives 3.
    /// </summary>
    private static int Count(Transform t)
    {
        var n = 1;
        for (var i = 0; i < t.childCount; i++) n += Count(t.GetChild(i));
        return n;
    }

    /// <summary>
    /// Only X and Z are tested, against a square centred on the world origin, so the object must
    /// still stand where it was instantiated. With a half size of 10, X may run from -10.001 to
    /// 10.001.
    /// </summary>
    private static void InSquare(Bounds b, float half)
    {
        const float slack = 0.001f;
        Assert.True(b.min.X >= -half - slack && b.max.X <= half + slack && b.min.Z >= -half - slack && b.max.Z <= half + slack,
            $"{b} leaves the {half * 2} x {half * 2} square");
    }
}
