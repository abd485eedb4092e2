using System.Text.Json;

public sealed class ConfigLoadingTests : IDisposable
{
    /// <summary>
    /// The random part keeps tests that run at the same time out of each other's folders.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "rd-configs-" + Guid.NewGuid().ToString("N"));
    private readonly TestHost test;
    private readonly HeadlessHost host;

    /// <summary>
    /// A valid main building shared by many tests. Its 3 upgrades differ from the default of 1, so
    /// a test can tell a value that was read from one that was filled in.
    /// </summary>
    private const string Tower = """
        { "tag": "Main", "roofResPath": "Blocks/Roof", "baseResPath": "Blocks/Base",
          "blockPaths": ["Blocks/A", "Blocks/B"], "upgradesNumToReachNewHeight": 3 }
        """;

    public ConfigLoadingTests()
    {
        Directory.CreateDirectory(root);
        test = new TestHost(new RuntimeOptions { ResourceDirectory = root });
        host = test.Host;
        // Has to come before any load; the last test shows that it is refused afterwards.
        GameResources.Configure(host.Runtime.Resources);
        // Configs check on load that what they name is there.
        foreach (var path in new[] { "Blocks/Roof", "Blocks/Base", "Blocks/A", "Blocks/B", "R", "B", "S", "C", "D", "A", "City/Plaza", "City/Street",
                     "City/Park", "Obstacles/Aircon", "Obstacles/Crane1", "Obstacles/Crane2", "O/Balcony", "O/Bird", "Items/Donut", "Items/Transformer" })
            host.Runtime.Resources.RegisterTemplate(path, _ => new GameObject(path));
        // Icons are registered as sprites and not as templates, which lets one row below name
        // "Icons/Donut" where a template is needed and expect a complaint about the type.
        foreach (var path in new[] { "Icons/Donut", "Icons/Transformer" })
            host.Runtime.Resources.Register(path, () => new Sprite(path, 1, 1, new byte[4]));
    }

    public void Dispose()
    {
        // The host goes first, as its resources are read from the folder deleted next.
        test.Dispose();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// Takes a resource path without its extension, so "Buildings/Tower" becomes
    /// Buildings/Tower.json under the root. Missing folders are made, and a file already there is
    /// overwritten, which the read-ahead test needs.
    /// </summary>
    private void Write(string path, string json)
    {
        var file = Path.Combine(root, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    [Fact]
    public void Building_type_references_resolve_by_path_to_one_shared_instance()
    {
        Write("Buildings/Tower", Tower);
        Write("Buildings/Spire", """{ "roofResPath": "R", "baseResPath": "B", "blockPaths": ["S"] }""");
        Write("Configs/Progression", """
            { "elements": [
                { "maxHeight": 5, "buildingType": "Buildings/Tower" },
                { "maxHeight": 12, "buildingType": "Buildings/Spire" },
                { "maxHeight": 20, "buildingType": "Buildings/Tower" } ] }
            """);

        // The progression is loaded first, so its building types are reached through the
        // references; the direct load after it must then return the same object and not a second
        // copy.
        var progression = Resources.Load<BuildingTypeProgressionConfig>("Configs/Progression");
        var tower = Resources.Load<BuildingType>("Buildings/Tower");

        Assert.Equal([5, 12, 20], progression.elements.Select(e => e.maxHeight));
        Assert.Same(tower, progression.elements[0].buildingType);
        Assert.Same(tower, progression.elements[2].buildingType);
        Assert.Equal(["Blocks/A", "Blocks/B"], tower.blockPaths);
        Assert.Equal(3, tower.upgradesNumToReachNewHeight);
        // The middle element refers to another file, so sharing goes by path and does not simply
        // hand out one building type for the whole list.
        Assert.Equal(["S"], progression.elements[1].buildingType.blockPaths);

        // Written back, a reference is the path it came from.
        var json = JsonSerializer.Serialize(progression, host.Runtime.Resources.JsonOptions);
        Assert.Contains("\"buildingType\":\"Buildings/Spire\"", json);
    }

    /// <summary>
    /// ElementAt holds its index within the list: with two elements, 2 gives the last (9) and -1
    /// gives the first (5), so a stored index that has run past the end still finds a building.
    /// </summary>
    [Fact]
    public void The_stored_index_past_the_progression_keeps_the_last_element_open()
    {
        Write("Buildings/Tower", Tower);
        Write("Configs/Progression", """
            { "elements": [ { "maxHeight": 5, "buildingType": "Buildings/Tower" }, { "maxHeight": 9, "buildingType": "Buildings/Tower" } ] }
            """);
        var progression = Resources.Load<BuildingTypeProgressionConfig>("Configs/Progression");

        Assert.Equal(5, progression.ElementAt(0).maxHeight);
        Assert.Equal(9, progression.ElementAt(1).maxHeight);
        Assert.Equal(9, progression.ElementAt(2).maxHeight);
        Assert.Equal(5, progression.ElementAt(-1).maxHeight);
    }

    /// <summary>
    /// Loads one valid config of several kinds, checking plain numbers, enum names, lists and a
    /// value left out.
    /// </summary>
    [Fact]
    public void Records_read_defaults_and_enums_by_name()
    {
        Write("Configs/Game", """{ "arrowMoveAmplitude": 500, "arrowRotationDuration": 0.5 }""");
        // Leaves out upgradesNumToReachNewHeight, which must come out as 1 below.
        Write("Buildings/City", """{ "tag": "CityBuilding", "roofResPath": "R", "baseResPath": "B", "blockPaths": ["C"] }""");
        // Both rarities have to be present, as a list lacking either is refused.
        Write("Configs/CityBlocks", """
            { "cityBlockTypes": [ { "resPath": "City/Plaza", "rarity": "Legendary" },
                                  { "resPath": "City/Street", "rarity": "Common" },
                                  { "resPath": "City/Park", "rarity": "Common" } ] }
            """);
        // The token is replaced by one entry of each obstacle type, without which the load would
        // fail. The two entries written out come first, so they keep indexes 0 and 1; naming a
        // type twice is allowed.
        Write("Configs/Obstacles", """
            { "obstacles": [ { "type": "Aircon", "resPaths": ["Obstacles/Aircon"] },
                             { "type": "BuildingCraneComposition", "resPaths": ["Obstacles/Crane1", "Obstacles/Crane2"] }, EVERY_KIND ] }
            """.Replace("EVERY_KIND", EveryKind));
        Write("Configs/Items", """
            { "physicalObjectsData": [ { "resPath": "Items/Donut", "itemIconResPath": "Icons/Donut", "unlockLevel": 1 },
                                       { "resPath": "Items/Transformer", "itemIconResPath": "Icons/Transformer", "unlockLevel": 2 } ] }
            """);

        var game = Resources.Load<GameConfig>("Configs/Game");
        Assert.Equal(500f, game.arrowMoveAmplitude);
        Assert.Equal(0.5f, game.arrowRotationDuration);

        var city = Resources.Load<BuildingType>("Buildings/City");
        Assert.Equal(BuildingType.Tag.CityBuilding, city.tag);
        Assert.Equal(1, city.upgradesNumToReachNewHeight);

        var blocks = Resources.Load<CityBlocksConfig>("Configs/CityBlocks");
        Assert.Equal([CityBlockType.Rarity.Legendary, CityBlockType.Rarity.Common, CityBlockType.Rarity.Common],
            blocks.cityBlockTypes.Select(b => b.rarity));

        var obstacles = Resources.Load<ObstaclesConfig>("Configs/Obstacles");
        Assert.Equal(ObstacleData.ObstacleType.Aircon, obstacles.obstacles[0].type);
        Assert.Equal(ObstacleData.ObstacleType.BuildingCraneComposition, obstacles.obstacles[1].type);
        Assert.Equal(["Obstacles/Crane1", "Obstacles/Crane2"], obstacles.obstacles[1].resPaths);

        var items = Resources.Load<PhysicalObjectsConfig>("Configs/Items");
        Assert.Equal(2, items.physicalObjectsData[1].unlockLevel);
        // There are two items, so 7 lies past the end and gives the last one, while 0 gives the
        // first.
        Assert.Equal("Items/Transformer", items.DataAt(7).resPath);
        Assert.Equal("Items/Donut", items.DataAt(0).resPath);
    }

    /// <summary>One entry of every obstacle kind, as the game's spots ask for all of them.</summary>
    private static readonly string EveryKind = string.Join(", ",
        Enum.GetNames<ObstacleData.ObstacleType>().Select(kind => $$"""{ "type": "{{kind}}", "resPaths": ["O/Bird"] }"""));

    /// <summary>
    /// Turns the short name in a test row into the matching generic load. An unknown name throws
    /// ArgumentOutOfRangeException, which Assert.Throws does not accept as a ResourceException, so
    /// a misspelt row fails.
    /// </summary>
    private static object LoadAs(string kind, string path) => kind switch
    {
        "building" => Resources.Load<BuildingType>(path),
        "progression" => Resources.Load<BuildingTypeProgressionConfig>(path),
        "city" => Resources.Load<CityBlocksConfig>(path),
        "obstacles" => Resources.Load<ObstaclesConfig>(path),
        "items" => Resources.Load<PhysicalObjectsConfig>(path),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// Each row is a config kind, a broken file and a part of the expected message. Text such as
    /// "field 'blockPaths[1]'" comes from a rule on the loaded values, and text such as "'$.tag'"
    /// is a JSON path from a failure while reading. Enums are refused as numbers (1, "0"), and
    /// unknown fields are refused too, "unlocklevel" among them because case counts. Heights must
    /// start above 1 and rise strictly, so 9 after 9 fails. In the row with 'obstacles[12]',
    /// EVERY_KIND fills indexes 0 to 11, so a new obstacle type would shift that number.
    /// </summary>
    [Theory]
    [InlineData("progression", """{ "elements": [] }""", "field 'elements'")]
    [InlineData("progression", """{ }""", "field 'elements'")]
    [InlineData("progression", """{ "elements": [ { "maxHeight": 5 } ] }""", "field 'elements[0].buildingType'")]
    [InlineData("building", """{ "roofResPath": "R", "baseResPath": "B" }""", "field 'blockPaths'")]
    [InlineData("building", """{ "roofResPath": "R", "baseResPath": "B", "blockPaths": [] }""", "field 'blockPaths'")]
    [InlineData("building", """{ "roofResPath": "R", "baseResPath": "B", "blockPaths": ["A", ""] }""", "field 'blockPaths[1]'")]
    [InlineData("building", """{ "baseResPath": "B", "blockPaths": ["A"] }""", "field 'roofResPath'")]
    [InlineData("building", """{ "tag": "Tower", "roofResPath": "R", "baseResPath": "B", "blockPaths": ["A"] }""", "'$.tag'")]
    [InlineData("city", """{ "cityBlockTypes": [ { "resPath": "City/Plaza", "rarity": "Legendary" } ] }""", "field 'cityBlockTypes': has no block of rarity Common")]
    [InlineData("city", """{ "cityBlockTypes": [ { "resPath": "City/Street", "rarity": "Common" } ] }""", "field 'cityBlockTypes': has no block of rarity Legendary")]
    [InlineData("city", """{ "cityBlockTypes": [ { "resPath": "C", "rarity": "Legendary" }, { "resPath": "D", "rarity": 1 } ] }""", "'$.cityBlockTypes[1].rarity'")]
    [InlineData("obstacles", """{ "obstacles": [ { "type": "0", "resPaths": ["O/Balcony"] } ] }""", "'$.obstacles[0].type'")]
    [InlineData("obstacles", """{ "obstacles": [ { "type": "Bird", "resPaths": ["O/Bird"] }, { "type": "Car", "resPaths": [] } ] }""", "field 'obstacles[1].resPaths'")]
    [InlineData("items", """{ "physicalObjectsData": [] }""", "field 'physicalObjectsData'")]
    [InlineData("items", """{ "physicalObjectsData": [ { "resPath": "Items/Donut", "unlockLevel": 1 } ] }""", "field 'physicalObjectsData[0].itemIconResPath'")]
    [InlineData("items", """{ "physicalObjectsData": [ { "resPath": "Items/Donut", "itemIconResPath": "Icons/Donut" } ] }""", "missing required properties including: 'unlockLevel'")]
    [InlineData("items", """{ "physicalObjectsData": [ { "resPath": "Items/Dount", "itemIconResPath": "Icons/Donut", "unlockLevel": 1 } ] }""", "field 'physicalObjectsData[0].resPath': Resource 'Items/Dount': no such resource")]
    [InlineData("items", """{ "physicalObjectsData": [ { "resPath": "Items/Donut", "itemIconResPath": "Icons/Dount", "unlockLevel": 1 } ] }""", "field 'physicalObjectsData[0].itemIconResPath': Resource 'Icons/Dount': no such resource")]
    [InlineData("items", """{ "physicalObjectsData": [ { "resPath": "Icons/Donut", "itemIconResPath": "Icons/Donut", "unlockLevel": 1 } ] }""", "field 'physicalObjectsData[0].resPath': Resource 'Icons/Donut': is a Sprite, not a Template")]
    [InlineData("items", """{ "physicalObjectsData": [ { "resPath": "Items/Donut", "itemIconResPath": "Icons/Donut", "unlockLevel": 1, "unlocklevel": 2 } ] }""", "'$.physicalObjectsData[0].unlocklevel'")]
    [InlineData("building", """{ "roofResPath": "R", "baseResPath": "B", "blockPaths": ["A"], "upgradesNumToReachNewHeight": 0 }""", "field 'upgradesNumToReachNewHeight': must be 1 or more, not 0")]
    [InlineData("building", """{ "roofResPath": "R", "baseResPath": "B", "blockPaths": ["A"], "upgradesNumToReachNewHeight": -2 }""", "field 'upgradesNumToReachNewHeight'")]
    [InlineData("building", """{ "roofResPath": "R", "baseResPath": "Blocks/Nowhere", "blockPaths": ["A"] }""", "field 'baseResPath': Resource 'Blocks/Nowhere': no such resource")]
    [InlineData("building", """{ "roofResPath": "R", "baseResPath": "B", "blockPaths": ["A", "Blocks/Nowhere"] }""", "field 'blockPaths[1]': Resource 'Blocks/Nowhere'")]
    [InlineData("building", """{ "roofResPath": "R", "baseResPath": "B", "blockPaths": "A" }""", "'$.blockPaths'")]
    [InlineData("building", """{ "roofResPath": "R", "baseResPath": "B", "blockPath": ["A"] }""", "'$.blockPath'")]
    [InlineData("progression", """{ "elements": [ { "buildingType": "Buildings/Tower" } ] }""", "missing required properties including: 'maxHeight'")]
    [InlineData("progression", """{ "elements": [ { "maxHeight": 1, "buildingType": "Buildings/Tower" } ] }""", "field 'elements[0].maxHeight': must be above the first height level (1), not 1")]
    [InlineData("progression", """{ "elements": [ { "maxHeight": 9, "buildingType": "Buildings/Tower" }, { "maxHeight": 9, "buildingType": "Buildings/Tower" } ] }""", "field 'elements[1].maxHeight': must be above the previous element's 9, not 9")]
    [InlineData("progression", """{ "elements": [ { "maxHeight": 5, "buildingType": "Buildings/Neighbour" } ] }""", "field 'elements[0].buildingType': is a building type tagged CityBuilding; the main building needs one tagged Main")]
    [InlineData("city", """{ "cityBlockTypes": [ { "resPath": "City/Plaza", "rarity": "Legendary" }, { "resPath": "City/Street" } ] }""", "missing required properties including: 'rarity'")]
    [InlineData("city", """{ "cityBlockTypes": [ { "resPath": "City/Plaza", "rarity": "Legendary" }, { "resPath": "City/Nowhere", "rarity": "Common" } ] }""", "field 'cityBlockTypes[1].resPath': Resource 'City/Nowhere': no such resource")]
    [InlineData("obstacles", """{ "obstacles": [] }""", "field 'obstacles': must hold at least one entry")]
    [InlineData("obstacles", """{ "obstacles": [ { "resPaths": ["O/Bird"] } ] }""", "missing required properties including: 'type'")]
    [InlineData("obstacles", """{ "obstacles": [ EVERY_KIND, { "type": "Bird", "resPaths": ["O/Bird", "O/Nowhere"] } ] }""", "field 'obstacles[12].resPaths[1]': Resource 'O/Nowhere'")]
    [InlineData("obstacles", """{ "obstacles": [ { "type": "Bird", "resPaths": ["O/Bird"] } ] }""", "field 'obstacles': has no entry of type Balcony")]
    [InlineData("obstacles", """not json""", "bad JSON at field '$'")]
    public void A_broken_invariant_fails_at_load_naming_file_and_field(string kind, string json, string expected)
    {
        // Both building types are valid, so a progression row that refers to them can fail just
        // for the fault in its own file. Neighbour is tagged CityBuilding for the row that needs
        // the wrong tag.
        Write("Buildings/Tower", Tower);
        Write("Buildings/Neighbour", """{ "tag": "CityBuilding", "roofResPath": "R", "baseResPath": "B", "blockPaths": ["C"] }""");
        // Rows without the token are written as they stand.
        Write("Broken/Asset", json.Replace("EVERY_KIND", EveryKind));
        var error = Assert.Throws<ResourceException>(() => LoadAs(kind, "Broken/Asset"));
        // The error carries the path of the file being loaded, even where the message goes on to
        // name a missing resource such as 'Blocks/Nowhere'.
        Assert.Equal("Broken/Asset", error.ResourcePath);
        Assert.Contains("Resource 'Broken/Asset'", error.Message);
        Assert.Contains(expected, error.Message);
    }

    /// <summary>
    /// The reference is resolved while the JSON is being read, so the place is given as a JSON
    /// path, and the inner error about the missing file is part of the same message.
    /// </summary>
    [Fact]
    public void An_unknown_referenced_path_names_the_referring_file_the_field_and_the_path()
    {
        Write("Configs/Progression", """{ "elements": [ { "maxHeight": 5, "buildingType": "Buildings/Nowhere" } ] }""");

        var error = Assert.Throws<ResourceException>(() => Resources.Load<BuildingTypeProgressionConfig>("Configs/Progression"));

        // ResourcePath is the config that was asked for, not the building type it failed to find.
        Assert.Equal("Configs/Progression", error.ResourcePath);
        Assert.Contains("$.elements[0].buildingType", error.Message);
        Assert.Contains("Resource 'Buildings/Nowhere': no such resource", error.Message);
    }

    /// <summary>
    /// Here the referenced file exists but breaks a rule of its own. The message must lead from the
    /// progression, through the field that refers, to the building type and its field 'blockPaths'.
    /// </summary>
    [Fact]
    public void A_broken_referenced_building_type_is_named_with_its_own_field()
    {
        Write("Buildings/Hollow", """{ "roofResPath": "R", "baseResPath": "B", "blockPaths": [] }""");
        Write("Configs/Progression", """{ "elements": [ { "maxHeight": 5, "buildingType": "Buildings/Hollow" } ] }""");

        var error = Assert.Throws<ResourceException>(() => Resources.Load<BuildingTypeProgressionConfig>("Configs/Progression"));

        Assert.Contains("Resource 'Configs/Progression'", error.Message);
        Assert.Contains("$.elements[0].buildingType", error.Message);
        Assert.Contains("Resource 'Buildings/Hollow': field 'blockPaths'", error.Message);
    }

    /// <summary>
    /// A building type written in place as an object and a blank string are both refused, with the
    /// error at the field that holds the reference.
    /// </summary>
    [Theory]
    [InlineData("""{ "elements": [ { "maxHeight": 5, "buildingType": { "blockPaths": ["A"] } } ] }""")]
    [InlineData("""{ "elements": [ { "maxHeight": 5, "buildingType": " " } ] }""")]
    public void A_building_type_reference_must_be_a_path(string json)
    {
        Write("Configs/Progression", json);
        var error = Assert.Throws<ResourceException>(() => Resources.Load<BuildingTypeProgressionConfig>("Configs/Progression"));
        Assert.Contains("$.elements[0].buildingType", error.Message);
    }

    /// <summary>
    /// Shows which files a load takes from the read-ahead and which it reads itself, by changing
    /// both files in between and looking at which numbers come out.
    /// </summary>
    [Fact]
    public async Task A_config_that_refers_to_building_types_is_left_by_the_worker_to_its_load_which_shares_the_types_read_ahead()
    {
        Write("Buildings/Tower", Tower);
        Write("Configs/Progression", """{ "elements": [ { "maxHeight": 5, "buildingType": "Buildings/Tower" } ] }""");
        // Waiting for the worker makes sure that it is done before the files change; the limit
        // turns a hang into a failure.
        await host.Runtime.Resources.ReadAhead([("Configs/Progression", typeof(BuildingTypeProgressionConfig)), ("Buildings/Tower", typeof(BuildingType))])
            .WaitAsync(TimeSpan.FromSeconds(30));
        // Changed after the worker went through both: only the referring config is read by its load.
        Write("Configs/Progression", """{ "elements": [ { "maxHeight": 7, "buildingType": "Buildings/Tower" } ] }""");
        // The number on disk goes from 3 to 4 after the read-ahead, so a load that read this file
        // again would show 4.
        Write("Buildings/Tower", Tower.Replace("\"upgradesNumToReachNewHeight\": 3", "\"upgradesNumToReachNewHeight\": 4"));

        var progression = Resources.Load<BuildingTypeProgressionConfig>("Configs/Progression");

        Assert.Equal(7, progression.elements[0].maxHeight);
        // 3 is the value from before the change, so the building type came from the read-ahead,
        // while the 7 above came from the disk at load time.
        Assert.Equal(3, progression.elements[0].buildingType.upgradesNumToReachNewHeight);
        // A direct load gives the same object, so the type read ahead is shared just like one
        // loaded through a reference.
        Assert.Same(Resources.Load<BuildingType>("Buildings/Tower"), progression.elements[0].buildingType);
    }

    /// <summary>
    /// The constructor has already configured these resources once, and the load in between is what
    /// closes them to further configuring.
    /// </summary>
    [Fact]
    public void Configuring_after_the_first_load_is_refused()
    {
        Write("Configs/Game", """{ "arrowMoveAmplitude": 500, "arrowRotationDuration": 0.5 }""");
        // The result is not needed; the call is here to make a first load happen.
        Resources.Load<GameConfig>("Configs/Game");
        Assert.Throws<InvalidOperationException>(() => GameResources.Configure(host.Runtime.Resources));
    }
}
