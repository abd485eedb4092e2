using System.Numerics;
using Engine;

namespace RooftopDrop.Bench;

/// <summary>
/// The scene services on the hot path: a frame with a drag running through the input service, and
/// restarting the one speed-lines effect, which must reuse its instance and not allocate.
/// </summary>
public sealed class SceneServicesBenchmark : IBenchmark
{
    private const int Frames = 2_000;
    private const int Requests = 5_000;

    public string Name => "scene-services";

    public void Run(TextWriter output)
    {
        Log.ToStandardError = false;
        using var host = new HeadlessHost(new RuntimeOptions { Seed = 1 });
        var scripted = new ScriptedInput();
        InputSystem.Of(host.Runtime).Source = scripted;
        host.Runtime.Scenes.Register(0, _ => { });
        host.Runtime.Scenes.LoadNow(0);

        var input = new InputService();
        var dragged = 0;
        input.onDrag += _ => dragged++;
        scripted.PressAt(100, 100);
        host.Step();
        input.Tick();
        var x = 100f;
        void Move()
        {
            x = x >= 900f ? 100f : x + 1f;
            scripted.DragTo(x, 200f);
            host.Step();
        }
        // The scripted source allocates its own queued moves: a frame without the tick is the baseline.
        var tickBytes = Measure.AllocatedPerRun(Frames, () => { Move(); input.Tick(); }) - Measure.AllocatedPerRun(Frames, Move);
        var tickSamples = Measure.Samples(warmup: 200, count: Frames, input.Tick);

        host.Runtime.Resources.RegisterTemplate("Bench/Windlines", _ =>
        {
            var go = new GameObject("Windlines");
            go.AddComponent<ParticleSystem>();
            go.AddComponent<Follower>();
            return go;
        });
        host.Runtime.Resources.RegisterTemplate("Bench/Text", _ => new GameObject("Text"));
        var view = new GameObject("CM 0").AddComponent<VirtualCamera>();
        var cameras = new GameObject("Cameras").AddComponent<CameraService>();
        cameras.Construct(new[] { view }, new CameraBlendSettings());
        var vfx = new GameObject("VFX").AddComponent<VFXService>();
        vfx.Construct("Bench/Windlines", "Bench/Windlines", "Bench/Text", "Bench/Windlines", cameras);
        var item = new GameObject("Item").transform;
        var i = 0;
        void Request() => vfx.SpawnVFX(new Vector3(i++, 50, 0), VFXService.VFXType.Windlines, item, 0.7f, 0.25f);
        var requestSamples = Measure.Samples(warmup: 500, count: Requests, Request);
        // One request a frame, as in play; the frame's own cost is taken off.
        var requestBytes = Measure.AllocatedPerRun(Frames, () => { Request(); host.Step(); }) - Measure.AllocatedPerRun(Frames, host.Step);

        output.WriteLine($"input tick with a drag running: median {Measure.Median(tickSamples) * 1000:F2} us (p95 {Measure.Percentile(tickSamples, 95) * 1000:F2} us), {tickBytes:F1} bytes per tick (goal: 0; {dragged} drag events)");
        output.WriteLine($"speed-lines restart: median {Measure.Median(requestSamples) * 1000:F2} us (p95 {Measure.Percentile(requestSamples, 95) * 1000:F2} us), {requestBytes:F1} bytes per request, one a frame ({host.Runtime.Scenes.Active.GetRootGameObjects().Count(g => g.GetComponent<ParticleSystem>() is not null)} effect instances in the scene)");
    }
}
