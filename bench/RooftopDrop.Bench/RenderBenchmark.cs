/*
 * Compares drawing speed with static batching off and on, over one city of boxes in one open
 * window. Run opens the window, prints the machine's own cost, loads the city once and times it in
 * both modes, then prints the ratio; above 1 means batching was faster. The city comes from a
 * fixed seed, so runs with the same box count draw the same scene.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;

namespace RooftopDrop.Bench;

/// <summary>
/// Frames per second in a 540 x 960 window drawing a city of 2,000 boxes, every renderer on its own
/// versus settled renderers merged into static batches. Needs a display (run under xvfb-run -a).
/// </summary>
public sealed class RenderBenchmark : IBenchmark
{
    public string Name => "render";

    /// <summary>
    /// An unset or unreadable variable gives 2000; zero or a negative number is accepted and builds
    /// no boxes.
    /// </summary>
    private static readonly int Boxes = int.TryParse(Environment.GetEnvironmentVariable("RENDER_BENCH_BOXES"), out var n) ? n : 2000;
    private const int WarmupFrames = 30;
    private const int MeasuredFrames = 240;

    public void Run(TextWriter output)
    {
        if (OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable("DISPLAY") is null)
        {
            output.WriteLine("needs a display: run under xvfb-run -a");
            return;
        }
        Log.ToStandardError = false;
        using var runtime = new Runtime();
        using var window = new WindowHost(runtime) { Uncapped = true };
        // Has to follow the window's creation, because the empty frame is timed in the open
        // window.
        output.WriteLine(MachineFloor.Measure());
        runtime.Scenes.Register(0, _ => BuildCity());
        runtime.Scenes.LoadNow(0);

        var naive = Measure(window, batched: false, output);
        var batched = Measure(window, batched: true, output);
        output.WriteLine($"batched / naive = {batched / naive:0.00}x");
    }

    private static double Measure(WindowHost window, bool batched, TextWriter output)
    {
        window.Renderer.StaticBatching = batched;
        // These frames run after the batching switch and before the clock starts, keeping the work
        // of changing mode out of the timed frames.
        for (var i = 0; i < WarmupFrames; i++) window.Step();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < MeasuredFrames; i++) window.Step();
        var seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        // 240 frames in 2 s give 120 fps, printed as 8.33 ms a frame.
        var fps = MeasuredFrames / seconds;
        output.WriteLine($"{(batched ? "batched" : "naive"),-8} {Boxes} boxes at 540x960: {fps,7:0.0} fps, {1000 / fps:0.00} ms a frame, {window.Renderer.MeshDrawCalls} mesh draw calls, {window.Renderer.StaticBatchCount} batches");
        return fps;
    }

    private static void BuildCity()
    {
        new GameObject("Sun").AddComponent<Light>().transform.rotation = Rotations.Euler(new Vector3(50, -30, 0));
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>().farClipPlane = 2000f;
        cam.transform.SetPositionAndRotation(new Vector3(0, 160, -120), Rotations.Euler(new Vector3(40, 0, 0)));
        // One mesh serves all boxes. With its pivot at the bottom, a box placed at height 0 grows
        // upward from the ground when scaled.
        var box = Mesh.Box(1f, pivotAtBottom: true);
        var materials = Enumerable.Range(0, 6).Select(i => new Material(new Color(0.5f + i * 0.08f, 0.6f, 0.75f - i * 0.05f))).ToArray();
        var random = new Random(1);
        // 40 x 50 blocks, all inside the camera's view.
        for (var i = 0; i < Boxes; i++)
        {
            // Columns run from -20 to 19, and a new row starts every 40 boxes. Spacing of 8 with
            // boxes 6 wide leaves gaps of 2.
            var x = i % 40 - 20;
            var z = i / 40;
            var b = new GameObject("Box");
            b.transform.position = new Vector3(x * 8f, 0, z * 8f);
            b.transform.localScale = new Vector3(6, 4 + (float)random.NextDouble() * 30f, 6);
            MeshRenderer.Create(b, box, materials[random.Next(materials.Length)]);
        }
    }
}
