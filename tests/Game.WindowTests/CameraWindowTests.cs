using RooftopDrop.Autoplay;

/// <summary>
/// The built-in player's attempt in a real window (run under xvfb-run -a), shot in the flight, after
/// the landing and in both replay passes, portrait and landscape: the burst stays in the middle of
/// the picture and the replay's lens brings it close. Set ROOFTOP_SHOTS to a folder to keep the pictures.
/// </summary>
public sealed class CameraWindowTests
{
    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void A_flight_its_landing_and_both_replay_passes_keep_the_burst_in_the_picture(int width, int height)
    {
        var wanted = Environment.GetEnvironmentVariable("ROOFTOP_SHOTS");
        var folder = string.IsNullOrEmpty(wanted) ? Directory.CreateTempSubdirectory("rooftop-camera-shots-").FullName : wanted;
        Directory.CreateDirectory(folder);
        var data = Directory.CreateTempSubdirectory("rooftop-camera-window-").FullName;
        Log.ToStandardError = false;
        BootstrapState.NeedObservation = false;
        try
        {
            using var runtime = new Runtime(new RuntimeOptions { DataDirectory = data, Seed = 3 });
            // Stepped by a fixed time, so a busy machine plays the same flight; deaf to focus, which other test windows take.
            using var window = new WindowHost(runtime, width, height) { FixedDelta = 1f / 60f, FollowsFocus = false };
            GameContent.Install(runtime);
            new PlayerDataService().Height = 25;
            using var run = new AutoplayRun(runtime, 1, 3, TextWriter.Null);
            run.Player.Buys = false;
            runtime.Scenes.LoadNow(0);

            var shots = new List<string>();
            IPhysicalObject? item = null;
            var landed = false;
            float flightStart = 0f, landedAt = 0f, replayStart = 0f;
            var taken = new HashSet<string>();
            string? pending = null;
            for (var frame = 0; frame < 60 * 60 && !run.Finished && taken.Count < 4; frame++)
            {
                if (pending is not null)
                {
                    Assert.True(window.Renderer.LastCaptureSaved, $"{pending} was not saved");
                    shots.Add(pending);
                    pending = null;
                }
                var live = CameraBrain.Current.LiveCamera?.name;
                var now = Time.time;
                string? shot = null;
                if (live == LevelScene.FlightCameraName)
                {
                    if (!ReferenceEquals(item, PhysicalObject.instance))
                    {
                        item = PhysicalObject.instance;
                        flightStart = now;
                        item.onDestroy += () => { landed = true; landedAt = Time.time; };
                    }
                    if (!landed && now - flightStart > 0.9f) shot = "flight";
                    if (landed && now - landedAt > 0.6f) shot = "landing";
                }
                else if (live == LevelScene.ReplayCameraName && item is not null)
                {
                    if (replayStart == 0f) replayStart = now;
                    if (now - replayStart > 1.3f) shot = "replay-1";
                    if (now - replayStart > 3.3f) shot = "replay-2";
                }
                if (shot is not null && taken.Add(shot))
                {
                    if (shot != "flight") AssertInMiddle(item!.GetDestroyPos(), shot);
                    pending = Path.Combine(folder, $"{shot}-{width}x{height}.png");
                    window.Renderer.CaptureNextFrame(pending);
                }
                window.Step();
            }
            Assert.Null(run.Failure);
            Assert.Equal(4, taken.Count);
        }
        finally
        {
            BootstrapState.NeedObservation = true;
            Directory.Delete(data, recursive: true);
            if (string.IsNullOrEmpty(wanted)) Directory.Delete(folder, recursive: true);
        }
    }

    // The burst in the middle half of the picture both ways, in front of the camera.
    private static void AssertInMiddle(Vector3 burst, string shot)
    {
        var cam = Camera.main!;
        var s = cam.WorldToScreenPoint(burst);
        var x = s.X / cam.pixelWidth;
        var y = s.Y / cam.pixelHeight;
        Assert.True(s.Z > 0f && x is > 0.25f and < 0.75f && y is > 0.25f and < 0.75f, $"{shot}: the burst is at ({x:0.00}, {y:0.00}) of the screen");
    }
}
