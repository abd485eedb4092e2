using System.Diagnostics;
using Engine;

namespace RooftopDrop.Bench;

/// <summary>
/// The real level drawn in a 540 x 960 window with no frame cap (run under xvfb-run -a): frames per
/// second from the menu's camera on the roof, at stored heights 9 and 60.
/// </summary>
public sealed class LevelWindowBenchmark : IBenchmark
{
    private const int Frames = 300;

    public string Name => "level-window";

    private static void TimeView(string view, int height, WindowHost window, MachineFloor floor, TextWriter output)
    {
        var start = Stopwatch.GetTimestamp();
        window.Run(window.FramesRun + Frames); // Run counts frames from the window's start
        var seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        var ms = seconds * 1000 / Frames;
        output.WriteLine($"height {height}, {view}: {Frames / seconds:F1} fps over {Frames} frames ({ms:F2} ms, {floor.Times(ms):F1} x the empty frame), " +
                         $"{window.Renderer.MeshDrawCalls} draw calls, {window.Renderer.StaticBatchCount} static batches");
    }

    public void Run(TextWriter output)
    {
        Log.ToStandardError = false;
        BootstrapState.NeedObservation = false;
        foreach (var height in new[] { 9, 60 })
        {
            using var runtime = new Runtime(new RuntimeOptions { Seed = 3 });
            using var window = new WindowHost(runtime) { Uncapped = true };
            var floor = MachineFloor.Measure();
            output.WriteLine($"height {height}: {floor}");
            runtime.Prefs.SetInt(PlayerDataService.HeightKey, height);
            GameContent.Install(runtime);
            runtime.Scenes.LoadNow(0);
            window.Run(60);
            TimeView("menu view", height, window, floor, output);

            // A falling item's view: high over the city, looking down on most of it.
            var live = CameraBrain.Current.LiveCamera!;
            live.Follow = null;
            live.LookAt = null;
            live.transform.SetPositionAndRotation(new System.Numerics.Vector3(0f, 150f, -40f), Rotations.Euler(60f, 0f, 0f));
            window.Run(window.FramesRun + 30);
            TimeView("top-down view", height, window, floor, output);
        }
    }
}
