/*
 * Times two things on one headless host: rebuilding the level, then stepping the level left
 * standing. Run sets up the resources, layers and city content, then registers BuildLevel as scene
 * 0, so each timed Load goes through the scene system into BuildLevel and then steps one frame.
 * The object counts and the per-frame samples come after the load samples and use the level the
 * last load left, so moving them ahead would leave them no level to work on.
 */
using System.Numerics;
using Engine;

namespace RooftopDrop.Bench;

/// <summary>
/// Building the level from the real city content: nine city blocks (one legendary) and five growing
/// buildings raised to height 60, with every block dressed; one scene load plus its first frame.
/// </summary>
public sealed class CityLoadBenchmark : IBenchmark
{
    private const int Height = 60;
    private const int Loads = 20;

    public string Name => "city-load";

    public void Run(TextWriter output)
    {
        Log.ToStandardError = false;
        using var host = new HeadlessHost(new RuntimeOptions { Seed = 1 });
        var runtime = host.Runtime;
        GameResources.Configure(runtime.Resources);
        GameLayers.Define();
        CityContent.Register(runtime.Resources);
        runtime.Scenes.Register(0, _ => BuildLevel());

        // The step belongs to the sample, so work the new objects put off until their first frame
        // is counted as part of the load.
        void Load()
        {
            runtime.Scenes.LoadNow(0);
            host.Step();
        }

        var samples = Measure.Samples(warmup: 3, count: Loads, Load);
        var roots = SceneManager.GetActiveScene().GetRootGameObjects();
        var objects = roots.Sum(Count);
        var renderers = roots.Sum(r => r.GetComponentsInChildren<MeshRenderer>().Length);
        var colliders = roots.Sum(r => r.GetComponentsInChildren<Collider>().Length);
        output.WriteLine($"level: 9 city blocks + 5 buildings at height {Height}: {objects} objects, {renderers} mesh renderers, {colliders} colliders");
        output.WriteLine($"median load + first frame: {Measure.Median(samples):F2} ms (p95 {Measure.Percentile(samples, 95):F2} ms, {Loads} loads)");
        // The standing city's own cost per frame (spawners, rotors, the static and trigger colliders).
        var frames = Measure.Samples(warmup: 60, count: 600, host.Step);
        output.WriteLine($"median frame of the standing city: {Measure.Median(frames):F3} ms (p95 {Measure.Percentile(frames, 95):F3} ms)");
    }

    /// <summary>
    /// Counts the object itself plus all its descendants, depth first: a root with two childless
    /// children gives 3.
    /// </summary>
    private static int Count(GameObject go)
    {
        var n = 1;
        for (var i = 0; i < go.transform.childCount; i++) n += Count(go.transform.GetChild(i).gameObject);
        return n;
    }

    /// <summary>
    /// The obstacles service comes first because both the blocks builder and the city generator are
    /// constructed with it. Each generator gets its marks or spawn points before its Init call.
    /// </summary>
    private static void BuildLevel()
    {
        var obstacles = new GameObject("Obstacles Builder").AddComponent<ObstaclesBuilderService>();
        obstacles.Construct(Resources.Load<ObstaclesConfig>(CityContent.ObstaclesPath));

        var builder = new GameObject("Blocks Builder").AddComponent<BlocksBuilderService>();
        builder.Construct(obstacles);
        var types = new[] { CityContent.ClassicTypePath, CityContent.OfficeTypePath, CityContent.ApartmentsTypePath, CityContent.OfficeTypePath, CityContent.ApartmentsTypePath };
        for (var i = 0; i < types.Length; i++)
        {
            var mark = new GameObject(i == 0 ? BlocksBuilderService.MainBuildingName : $"Building {i}", builder.transform).AddComponent<BuildingMark>();
            mark.buildingType = Resources.Load<BuildingType>(types[i]);
            // Five buildings in a row 12 apart, centred on the origin: x runs -24, -12, 0, 12, 24.
            // Index 0, the main building, therefore stands at x = -24.
            mark.transform.position = new Vector3(-24f + 12f * i, 0f, 0f);
            builder.buildingMarks.Add(mark);
        }
        builder.Init(Resources.Load<BuildingType>(CityContent.ClassicTypePath));
        for (var i = 0; i < Height; i++) builder.Build(false);

        var city = new GameObject("City Generator").AddComponent<CityGeneratorService>();
        city.Construct(Resources.Load<CityBlocksConfig>(CityContent.CityBlocksPath), obstacles);
        city.mainSpawnPoint = new GameObject("Main Spot").transform;
        city.mainSpawnPoint.position = new Vector3(0f, 0f, 60f);
        // Nine spots: eight get a common block, the last in the shuffled order stays empty.
        for (var i = 0; i < 9; i++)
        {
            var spot = new GameObject($"Spot {i}").transform;
            // A 3 by 3 grid, column from i % 3 and row from i / 3: spot 5 is column 2, row 1, so x
            // = 60 and z = 180.
            spot.position = new Vector3(-60f + 60f * (i % 3), 0f, 120f + 60f * (i / 3));
            city.spawnPoints.Add(spot);
        }
        city.Init();
    }
}
