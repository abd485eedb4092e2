/*
 * Tests loading by path through the static Resources, for templates registered in code and for
 * JSON files in the fixture's private data directory. Runtime.Resources is the other side of the
 * same store: the tests register recipes and start read-ahead there, then observe the outcome
 * through Resources.Load. Most JSON cases share the path Configs/Speed, which is workable because
 * the fixture gives each test a fresh runtime and directory.
 */
using System.Runtime.CompilerServices;

namespace Engine.Tests;

public sealed class ResourceTests : RuntimeFixture
{
    public ResourceTests() : base(withDataDirectory: true) { }

    /// <summary>
    /// Mixes public fields with a property so that one asset covers both. A speed left out of the
    /// JSON stays 0, which Validate rejects just like a negative one.
    /// </summary>
    public sealed class SpeedConfig : IValidatedAsset
    {
        public float speed;
        public int[] levels = Array.Empty<int>();
        public string Title { get; set; } = "";

        public void Validate()
        {
            if (speed <= 0f) throw new AssetValidationException(nameof(speed), "must be above 0");
        }
    }

    /// <summary>
    /// Creates the folders in the path first, since WriteAllText does not. A second call for the
    /// same path replaces the content, which the read-ahead tests use to tell an early read from a
    /// late one.
    /// </summary>
    private void WriteAsset(string path, string json)
    {
        var file = Path.Combine(DataDirectory, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    [Fact]
    public void A_template_is_a_recipe_that_builds_a_fresh_tree_at_every_instantiate()
    {
        var built = 0;
        Runtime.Resources.RegisterTemplate("Prefabs/Crate", parent =>
        {
            built++;
            var root = new GameObject("Crate");
            root.transform.SetParent(parent, false);
            new GameObject("Lid", root.transform);
            return root;
        });
        var holder = new GameObject("holder").transform;

        var template = Resources.Load<Template>("Prefabs/Crate");
        var a = EngineObject.Instantiate(template);
        var b = EngineObject.Instantiate(template, holder);

        // This second load comes before the count is checked, so a count of 2 shows that the
        // recipe runs for the two Instantiate calls and for neither load.
        Assert.Same(template, Resources.Load<Template>("Prefabs/Crate"));
        Assert.Equal(2, built);
        Assert.NotSame(a.transform.Find("Lid"), b.transform.Find("Lid"));
        Assert.Null(a.transform.parent);
        Assert.Same(holder, b.transform.parent);
    }

    [Fact]
    public void A_json_asset_is_read_by_path_with_fields_and_properties()
    {
        // The comma before the closing brace is deliberate: strict JSON forbids it, and the loader
        // has to accept it.
        WriteAsset("Configs/Speed", """{ "speed": 2.5, "levels": [1, 2, 3], "Title": "fast", }""");

        var config = Resources.Load<SpeedConfig>("Configs/Speed");

        Assert.Equal(2.5f, config.speed);
        Assert.Equal(new[] { 1, 2, 3 }, config.levels);
        Assert.Equal("fast", config.Title);
        Assert.Same(config, Resources.Load<SpeedConfig>("Configs/Speed"));
    }

    /// <summary>
    /// A null row writes no file at all, while the "null" row writes a file holding the JSON
    /// literal null; the two must give different messages. Truncated JSON is matched without a
    /// field, since the expected text stops at "bad JSON".
    /// </summary>
    [Theory]
    [InlineData(null, "'Configs/Speed': no such resource")]
    [InlineData("""{ "speed": "fast" }""", "'Configs/Speed': bad JSON at field '$.speed'")]
    [InlineData("""{ "speed": 1, "levels": [1, "two"] }""", "'Configs/Speed': bad JSON at field '$.levels[1]'")]
    [InlineData("""{ "speed": 1, """, "'Configs/Speed': bad JSON")]
    [InlineData("null", "'Configs/Speed': is empty")]
    [InlineData("""{ "speed": -1 }""", "'Configs/Speed': field 'speed': must be above 0")]
    public void A_missing_or_bad_asset_fails_with_the_path_and_the_field(string? json, string expected)
    {
        if (json is not null) WriteAsset("Configs/Speed", json);

        var e = Assert.Throws<ResourceException>(() => Resources.Load<SpeedConfig>("Configs/Speed"));

        Assert.Contains(expected, e.Message);
        Assert.Equal("Configs/Speed", e.ResourcePath);
    }

    /// <summary>
    /// Includes a misspelt field, "sped", which must fail the load rather than be ignored. The
    /// expected message is taken from a load in place, so the two routes are compared with each
    /// other and not with fixed text.
    /// </summary>
    [Theory]
    [InlineData("""{ "speed": "fast" }""")]
    [InlineData("""{ "speed": 1, """)]
    [InlineData("""{ "speed": 1, "sped": 2 }""")]
    [InlineData("null")]
    [InlineData("""{ "speed": -1 }""")]
    public async Task A_bad_asset_read_ahead_on_a_worker_fails_its_load_with_the_line_a_load_in_place_gives(string json)
    {
        WriteAsset("Configs/Speed", json);
        var inPlace = Assert.Throws<ResourceException>(() => Resources.Load<SpeedConfig>("Configs/Speed")).Message;

        // Awaiting this must not throw for a bad asset: the failure is kept until a load asks for
        // the path. The time limit turns a stuck worker into a failed test.
        await Runtime.Resources.ReadAhead([("Configs/Speed", typeof(SpeedConfig))]).WaitAsync(TimeSpan.FromSeconds(30));
        // Mended after the worker read it: the load reports what the worker found.
        WriteAsset("Configs/Speed", """{ "speed": 2 }""");
        var ahead = Assert.Throws<ResourceException>(() => Resources.Load<SpeedConfig>("Configs/Speed"));

        Assert.Equal(inPlace, ahead.Message);
        Assert.Equal("Configs/Speed", ahead.ResourcePath);
        // The stored failure is used up by the load that reported it, so this one reads the mended
        // file and gets 2.
        Assert.Equal(2f, Resources.Load<SpeedConfig>("Configs/Speed").speed);
    }

    [Fact]
    public async Task An_asset_read_ahead_is_taken_by_a_load_of_the_type_it_was_read_as_and_read_again_by_any_other()
    {
        WriteAsset("Configs/Speed", """{ "speed": 1 }""");
        WriteAsset("Configs/Other", """{ "speed": 1 }""");
        // Both files hold 1 now and 3 afterwards, so the speed a load returns tells which read it
        // came from: 1 is the read-ahead, 3 a new read of the file.
        await Runtime.Resources.ReadAhead([("Configs/Speed", typeof(SpeedConfig)), ("Configs/Other", typeof(object))]).WaitAsync(TimeSpan.FromSeconds(30));
        WriteAsset("Configs/Speed", """{ "speed": 3 }""");
        WriteAsset("Configs/Other", """{ "speed": 3 }""");

        Assert.Equal(1f, Resources.Load<SpeedConfig>("Configs/Speed").speed);
        // Read ahead as something else: read again, as asked.
        Assert.Equal(3f, Resources.Load<SpeedConfig>("Configs/Other").speed);
    }

    [Fact]
    public void A_resource_of_another_type_or_outside_the_folder_is_refused()
    {
        Runtime.Resources.RegisterTemplate("Prefabs/Crate", _ => new GameObject("Crate"));

        Assert.Contains("'Prefabs/Crate': is a Template, not a SpeedConfig", Assert.Throws<ResourceException>(() => Resources.Load<SpeedConfig>("Prefabs/Crate")).Message);
        Assert.Contains("not a resource path", Assert.Throws<ResourceException>(() => Resources.Load<SpeedConfig>("../prefs")).Message);
    }

    [Fact]
    public void Releasing_unused_resources_drops_only_what_nothing_holds()
    {
        Runtime.Resources.RegisterTemplate("Prefabs/Held", _ => new GameObject("Held"));
        Runtime.Resources.RegisterTemplate("Prefabs/Loose", _ => new GameObject("Loose"));
        var held = Resources.Load<Template>("Prefabs/Held");
        var loose = LoadAndForget("Prefabs/Loose");

        // Unloading comes before the collection, so the store has let go of its unused templates
        // by the time the collector runs. The held local stays reachable because it is used again
        // below.
        Resources.UnloadUnusedAssets();
        GC.Collect();
        GC.WaitForPendingFinalizers();

        Assert.Same(held, Resources.Load<Template>("Prefabs/Held"));
        Assert.False(loose.TryGetTarget(out _));
        Assert.NotNull(Resources.Load<Template>("Prefabs/Loose")); // made afresh
    }

    /// <summary>
    /// Kept out of line so that the strong reference lives only in this method's frame. Inlined, it
    /// could linger in the test's own frame and keep the template from being collected.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<Template> LoadAndForget(string path) => new(Resources.Load<Template>(path));
}
