using Engine;

namespace RooftopDrop.Bench;

/// <summary>
/// The real game scene: one reload, from the frame that replaces the scene to the end of the
/// bootstrap (the next frame, in which the level is built), at stored heights 9 and 60.
/// </summary>
public sealed class LevelLoadBenchmark : IBenchmark
{
    private const int Loads = 20;

    public string Name => "level-load";

    public void Run(TextWriter output)
    {
        Log.ToStandardError = false;
        foreach (var height in new[] { 9, 60 })
        {
            using var host = new HeadlessHost(new RuntimeOptions { Seed = 1 });
            var runtime = host.Runtime;
            runtime.Prefs.SetInt(PlayerDataService.HeightKey, height);
            GameContent.Install(runtime);
            runtime.Scenes.LoadNow(0);
            host.StepFrames(3);

            void Reload()
            {
                SceneManager.LoadScene(0);
                host.Step(); // the swap at the end of this frame
                host.Step(); // Game starts: the bootstrap builds the level
            }

            var samples = Measure.Samples(warmup: 3, count: Loads, Reload);
            var roots = SceneManager.GetActiveScene().GetRootGameObjects();
            var objects = roots.Sum(r => Count(r.transform));
            var bodies = roots.Sum(r => r.GetComponentsInChildren<Rigidbody>(includeInactive: true).Length);
            var colliders = roots.Sum(r => r.GetComponentsInChildren<Collider>(includeInactive: true).Length);
            var allocated = Measure.AllocatedPerRun(5, Reload);
            output.WriteLine($"height {height}: median reload {Measure.Median(samples):F2} ms (p95 {Measure.Percentile(samples, 95):F2} ms, {Loads} reloads), " +
                             $"{objects} objects, {bodies} rigid bodies, {colliders} colliders, {allocated / 1024 / 1024:F1} MiB allocated per reload");
        }
    }

    private static int Count(Transform t)
    {
        var n = 1;
        for (var i = 0; i < t.childCount; i++) n += Count(t.GetChild(i));
        return n;
    }
}
