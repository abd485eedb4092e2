/*
 * Starts the program inside the test with a bad command line or with damaged content and checks
 * its exit code and the message it gives. The constructor copies the built Resources folder into a
 * temporary one, so each case damages its own copy. RunProgram then runs the game on that copy and
 * returns the exit code, the text on standard error and the logged errors. A bad command line must
 * end with 2 and the usage on standard error, bad content with 1 and a logged error. The last test
 * runs the undamaged copy, which shows that the failures come from the damage and not from the
 * copying.
 */
using System.Text.Json.Nodes;
using RooftopDrop;

/// <summary>The executable given a bad command line or broken content: a message, never a trace, and a failing exit.</summary>
public sealed class StartFailureTests : IDisposable
{
    /// <summary>
    /// Holds both the copied content and the progress folder of the runs, so one recursive delete
    /// clears up everything.
    /// </summary>
    private readonly string data = Directory.CreateTempSubdirectory("rooftop-start-").FullName;
    private readonly string resources;

    /// <summary>
    /// xUnit calls this before each case, so a file broken by one case is whole again for the next.
    /// </summary>
    public StartFailureTests()
    {
        resources = Path.Combine(data, "Resources");
        Copy(Path.Combine(AppContext.BaseDirectory, "Resources"), resources);
    }

    public void Dispose() => Directory.Delete(data, recursive: true);

    /// <summary>
    /// Calls itself for each subfolder. The target is created first, as File.Copy does not make
    /// missing folders.
    /// </summary>
    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    /// <summary>
    /// Without a resource directory the program gets null for it; the command line cases do this,
    /// as they fail before content matters. Standard error is process-wide, so it is put back even
    /// when the run throws.
    /// </summary>
    private static (int Exit, string StdErr, List<string> Errors) RunProgram(string[] args, string? resourceDirectory = null)
    {
        using var test = new TestHost();
        var stderr = new StringWriter();
        var old = Console.Error;
        Console.SetError(stderr);
        try
        {
            var exit = Program.Run(args, resourceDirectory);
            // The errors are copied to a list here because the host that gathers them is disposed
            // when the method returns.
            return (exit, stderr.ToString(), test.Errors.ToList());
        }
        finally
        {
            Console.SetError(old);
        }
    }

    /// <summary>
    /// Five frames let a run that does start end by itself, so a case that wrongly succeeds gives
    /// exit code 0 and does not hang.
    /// </summary>
    private string[] Headless() => ["--headless", "--frames", "5", "--data-dir", Path.Combine(data, "progress")];

    /// <summary>
    /// Each entry holds the arguments and the start of the message they must cause. A start is
    /// enough, so an entry may leave out the end of a longer message.
    /// </summary>
    public static TheoryData<string[], string> BadCommandLines => new()
    {
        { ["--bogus"], "unknown option '--bogus'" },
        { ["level"], "unknown option 'level'" },
        { ["--frames"], "--frames needs a value" },
        { ["--frames", "ten"], "--frames takes a whole number from 1 up, not 'ten'" },
        { ["--frames", "-3"], "--frames takes a whole number from 1 up, not '-3'" },
        { ["--seed", "99999999999"], "--seed takes a whole number" },
        { ["--autoplay", "0"], "--autoplay takes a whole number from 1 up" },
        { ["--data-dir", ""], "--data-dir needs a path, not an empty one" },
        { ["--data-dir", "--headless"], "--data-dir needs a value" },
        { ["--screenshot", " "], "--screenshot needs a path" },
        { ["--headless", "--frames", "3", "--headless"], "--headless is given twice" },
        { ["--seed", "1", "--seed", "2"], "--seed is given twice" },
        { ["--demo"], "unknown option '--demo'" },
        { ["--size", "800x600", "--headless"], "--size is for the window; leave out --headless" },
        { ["--headless", "--screenshot", "a.png"], "--screenshot needs a window" },
    };

    [Theory, MemberData(nameof(BadCommandLines))]
    public void A_bad_command_line_prints_the_problem_and_the_usage_and_exits_2(string[] args, string expected)
    {
        var (exit, stderr, errors) = RunProgram(args);

        Assert.Equal(2, exit);
        Assert.StartsWith($"RooftopDrop: {expected}", stderr);
        Assert.Contains(CommandLine.Usage, stderr);
        // Three spaces and "at" begin each line of a .NET stack trace.
        Assert.DoesNotContain("   at ", stderr);
        // A bad command line is told to the user on standard error and must not be logged as an
        // error as well.
        Assert.Empty(errors);
    }

    /// <summary>Sets (or, with null, removes) the member at a slash path like "elements/1/maxHeight" of a JSON asset.</summary>
    private void Edit(string asset, string path, string? json)
    {
        // For "elements/1/maxHeight" the loop goes to the member elements, then to its entry 1,
        // and stops there; maxHeight is the last part and is set or removed on that entry.
        var file = Path.Combine(resources, asset + ".json");
        var root = JsonNode.Parse(File.ReadAllText(file))!;
        var parts = path.Split('/');
        var node = root;
        // A part that reads as a number is taken as an array index, so an object member with a
        // number for a name cannot be reached. A wrong path gives a null node and makes the case
        // fail here, before the program runs.
        foreach (var part in parts[..^1]) node = int.TryParse(part, out var i) ? node[i]! : node[part]!;
        var last = parts[^1];
        // An array entry can only be replaced: a null here makes Parse throw, as removal is for
        // object members. The last part must then be an index, as in "resPaths/0".
        if (node is JsonArray array) array[int.Parse(last)] = JsonNode.Parse(json!);
        else if (json is null) node.AsObject().Remove(last);
        else node[last] = JsonNode.Parse(json);
        File.WriteAllText(file, root.ToJsonString());
    }

    /// <summary>
    /// Each of the 100,000 entries is well formed by itself, so the case fails for their number,
    /// against a limit of 256, and not for their content.
    /// </summary>
    private static readonly string ManyItems = "[" + string.Join(",", Enumerable.Repeat("{\"resPath\": \"Items/Donut\", \"itemIconResPath\": \"Icons/Items/Donut\", \"unlockLevel\": 1}", 100_000)) + "]";

    // The asset, the member changed (a whole-file case when empty), its new JSON (null removes it), and
    // what the one error line must name: the file at fault and the field that holds the bad value.
    public static TheoryData<string, string, string?, string[]> BrokenContent => new()
    {
        { "Configs/GameConfig", "", null, ["Resource 'Configs/GameConfig': no such resource"] },
        { "Configs/Obstacles", "", "{ \"obstacles\": [", ["Resource 'Configs/Obstacles': bad JSON"] },
        { "Configs/GameConfig", "arrowSpeed", "3", ["Resource 'Configs/GameConfig'", "'$.arrowSpeed'", "could not be mapped"] },
        { "Configs/BuildingTypeProgression", "elements/0/maxHeight", null, ["Resource 'Configs/BuildingTypeProgression'", "'$.elements[0]'", "'maxHeight'"] },
        { "Configs/BuildingTypeProgression", "elements/2/maxHeight", "4", ["Resource 'Configs/BuildingTypeProgression': field 'elements[2].maxHeight': must be above the previous element's 9, not 4"] },
        { "Configs/BuildingTypeProgression", "elements/1/buildingType", "\"Buildings/Types/Office\"", ["Resource 'Configs/BuildingTypeProgression': field 'elements[1].buildingType': is a building type tagged CityBuilding"] },
        { "Configs/BuildingTypeProgression", "elements/3/buildingType", "\"Buildings/Types/Tower\"", ["Resource 'Configs/BuildingTypeProgression'", "'$.elements[3].buildingType'", "Resource 'Buildings/Types/Tower': no such resource"] },
        { "Configs/PhysicalObjects", "physicalObjectsData/2/unlockLevel", "\"three\"", ["Resource 'Configs/PhysicalObjects'", "'$.physicalObjectsData[2].unlockLevel'"] },
        { "Configs/PhysicalObjects", "physicalObjectsData/4/itemIconResPath", "\"Icons/Items/Telly\"", ["Resource 'Configs/PhysicalObjects': field 'physicalObjectsData[4].itemIconResPath': Resource 'Icons/Items/Telly': no such resource"] },
        { "Configs/PhysicalObjects", "physicalObjectsData", "[]", ["Resource 'Configs/PhysicalObjects': field 'physicalObjectsData': must hold at least one entry"] },
        { "Configs/CityBlocks", "cityBlockTypes/3/resPath", "\"City/Blocks/Prak\"", ["Resource 'Configs/CityBlocks': field 'cityBlockTypes[3].resPath': Resource 'City/Blocks/Prak': no such resource"] },
        { "Configs/CityBlocks", "cityBlockTypes/0/rarity", "\"Rare\"", ["Resource 'Configs/CityBlocks'", "'$.cityBlockTypes[0].rarity'"] },
        { "Configs/Obstacles", "obstacles/6/resPaths/0", "\"Obstacles/Car/Pink\"", ["Resource 'Configs/Obstacles': field 'obstacles[6].resPaths[0]': Resource 'Obstacles/Car/Pink': no such resource"] },
        { "Buildings/Types/Office", "upgradesNumToReachNewHeight", "0", ["Resource 'Buildings/Types/Office': field 'upgradesNumToReachNewHeight': must be 1 or more, not 0"] },
        { "Buildings/Types/Deco", "upgradesNumToReachNewHeight", "-1", ["Resource 'Configs/BuildingTypeProgression'", "Resource 'Buildings/Types/Deco': field 'upgradesNumToReachNewHeight'"] },
        { "Buildings/Types/Classic", "blockPaths", null, ["Resource 'Buildings/Types/Classic': field 'blockPaths'"] },
        { "Buildings/Types/Apartments", "tag", "\"Main\"", ["Resource 'Buildings/Types/Apartments': field 'tag': is Main"] },
        { "Configs/GameConfig", "", "{}", ["Resource 'Configs/GameConfig': bad JSON", "arrowMoveAmplitude"] },
        { "Configs/GameConfig", "arrowRotationDuration", null, ["Resource 'Configs/GameConfig': bad JSON", "arrowRotationDuration"] },
        { "Configs/GameConfig", "arrowRotationDuration", "0", ["Resource 'Configs/GameConfig': field 'arrowRotationDuration': must lie above 0 and at most 60, not 0"] },
        { "Configs/GameConfig", "arrowRotationDuration", "-1", ["Resource 'Configs/GameConfig': field 'arrowRotationDuration': must lie above 0"] },
        { "Configs/GameConfig", "arrowMoveAmplitude", "1e39", ["Resource 'Configs/GameConfig'", "arrowMoveAmplitude"] },
        { "Configs/PhysicalObjects", "physicalObjectsData/2/unlockLevel", "-5", ["Resource 'Configs/PhysicalObjects': field 'physicalObjectsData[2].unlockLevel': must lie from 1 to 10, not -5"] },
        { "Configs/PhysicalObjects", "physicalObjectsData/2/unlockLevel", "2147483647", ["Resource 'Configs/PhysicalObjects': field 'physicalObjectsData[2].unlockLevel': must lie from 1 to 10, not 2147483647"] },
        { "Configs/PhysicalObjects", "physicalObjectsData/4/itemIconResPath", "\"../Resources/Configs/GameConfig\"", ["Resource 'Configs/PhysicalObjects': field 'physicalObjectsData[4].itemIconResPath': Resource '../Resources/Configs/GameConfig': is not a resource path"] },
        { "Configs/PhysicalObjects", "physicalObjectsData", ManyItems, ["Resource 'Configs/PhysicalObjects': field 'physicalObjectsData': must hold at most 256 entries, not 100000"] },
    };

    [Theory, MemberData(nameof(BrokenContent))]
    public void Broken_content_fails_at_start_with_one_line_naming_the_file_and_the_field(string asset, string path, string? json, string[] expected)
    {
        // An empty path means the whole file: null deletes it, other text replaces it as it
        // stands. Text such as an unclosed array can only get in this way, because Edit writes
        // back parsed JSON and so cannot produce a broken file.
        if (path.Length > 0) Edit(asset, path, json);
        else if (json is null) File.Delete(Path.Combine(resources, asset + ".json"));
        else File.WriteAllText(Path.Combine(resources, asset + ".json"), json);

        var (exit, _, errors) = RunProgram(Headless(), resources);

        Assert.Equal(1, exit);
        // Exactly one error may be logged. A second one would mean that loading went on after the
        // first fault or that the fault was reported twice.
        var line = Assert.Single(errors);
        Assert.DoesNotContain('\n', line);
        // Each part is looked for by itself, so a case can name the file and the field without
        // fixing the words between them.
        foreach (var part in expected) Assert.Contains(part, line);
    }

    [Theory]
    [InlineData("fifo", "is not a regular file")]
    [InlineData("17 MiB", "is larger than 16 MiB")]
    public void A_content_file_that_is_no_regular_file_or_too_large_fails_at_start_unread(string kind, string expected)
    {
        var file = Path.Combine(resources, "Configs", "GameConfig.json");
        // The copied file has to go first, since mkfifo refuses a path that exists.
        File.Delete(file);
        if (kind == "fifo")
        {
            // Opening a pipe for reading blocks until someone opens it for writing, and nobody
            // does here. A program that opened it without a look at its kind would hang. The
            // mkfifo command needs a Unix system.
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [file]);
            mkfifo.WaitForExit();
        }
        else
        {
            using var big = File.Create(file);
            // 17 << 20 is 17,825,792 bytes, above the 16,777,216 of 16 MiB. Setting the length
            // gives the file its size without writing content, and the stream closes at the end of
            // this block, before the program runs.
            big.SetLength(17L << 20);
        }

        var (exit, _, errors) = RunProgram(Headless(), resources);

        Assert.Equal(1, exit);
        var line = Assert.Single(errors);
        Assert.StartsWith("RooftopDrop stopped: Resource 'Configs/GameConfig': cannot be read: ", line);
        // The reason must be the last thing in the message; the start, checked above, names the
        // resource.
        Assert.EndsWith(expected, line);
    }

    [Fact]
    public void An_error_while_the_level_is_built_ends_the_run_instead_of_leaving_it_frozen()
    {
        // It loads, but a city roof has no standing point for the player: the bootstrap fails.
        Edit("Buildings/Types/Classic", "roofResPath", "\"Buildings/Apartments/Roof\"");

        // The path put in names a roof that exists, so the checks on loading pass and the fault
        // shows only when the level is put together.
        var (exit, _, errors) = RunProgram(Headless(), resources);

        Assert.Equal(1, exit);
        // Takes the last error because others may be logged before it. This one must be the final
        // word before the run ends with 1.
        Assert.Equal("The level could not be built: the roof 'Buildings/Apartments/Roof' has no child 'Player Point'", errors[^1]);
    }

    [Fact]
    public void The_shipped_content_starts_and_exits_0()
    {
        // Uses the same arguments and the same copy as the broken cases, with nothing edited.
        var (exit, _, errors) = RunProgram(Headless(), resources);
        Assert.Equal(0, exit);
        // The ads write their own diagnostics at error level by design; nothing else may.
        Assert.DoesNotContain(errors, e => !GameTestHost.AdsDiagnostic(e));
    }
}
