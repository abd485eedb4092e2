using RooftopDrop.Autoplay;
using Xunit.Abstractions;

/// <summary>
/// Whole attempts of the built-in player, watched through the main camera frame by frame: the eye
/// never inside anything solid, the item never behind a building in flight, the burst in view from
/// the landing to the replay, and the replay showing it large.
/// </summary>
public sealed class CameraClearanceTests(ITestOutputHelper output)
{
    private const int Attempts = 4;
    private const int FramesPerAttemptAtMost = 60 * 60;

    // A solid is what an eye could be stuck in: not a trigger, not a piece flying about, not debris.
    private static readonly Func<Collider, bool> Solid = c => !c.isTrigger && c.attachedRigidbody is not { isKinematic: false };
    private const int SolidMask = ~(1 << GameLayers.Debris);

    private sealed class Watch
    {
        public int Frames, EyeInside, FlightFrames, FlightBlocked, TooClose, LandingFrames, LandingOutOfView, ReplayFrames, Jumps, ForcedSteps, Pressed;
        public float LargestStep, Closest = float.MaxValue;
        public readonly List<float> ReplayShares = new();
        public readonly List<string> Faults = new();
    }

    [Theory]
    [InlineData(3, 9, false)]
    [InlineData(8, 9, false)]
    [InlineData(5, 40, false)]
    [InlineData(13, 160, false)]
    [InlineData(21, 9, false)]
    [InlineData(34, 25, false)]
    [InlineData(3, 9, true)]
    [InlineData(102, 160, false)]
    [InlineData(111, 120, false)]
    [InlineData(116, 200, false)]
    public void The_camera_keeps_clear_of_the_city_and_shows_the_burst_over_whole_attempts(int seed, int height, bool landscape)
    {
        var watch = Play(seed, height, landscape);
        output.WriteLine($"seed {seed} height {height}{(landscape ? " landscape" : "")}: {watch.Frames} frames, eye inside a solid in {watch.EyeInside}; " +
                         $"flight {watch.FlightFrames} frames, item behind a building in {watch.FlightBlocked}, eye within {CloseShare} of the item's size in {watch.TooClose} (closest {watch.Closest:0.00}x); " +
                         $"landing {watch.LandingFrames} frames, burst out of view in {watch.LandingOutOfView}; " +
                         $"replay {watch.ReplayFrames} frames, burst height share median {Median(watch.ReplayShares):0.000}; " +
                         $"eye's largest step against the item in flight {watch.LargestStep:0.00}, steps over {JumpStep} in {watch.Jumps} frames, " +
                         $"{watch.ForcedSteps} steps forced by a solid between, {watch.Pressed} frames pressed in by one");
        foreach (var fault in watch.Faults.Take(12)) output.WriteLine(fault);

        Assert.True(watch.FlightFrames > 100 * Attempts / 2, $"only {watch.FlightFrames} flight frames watched");
        Assert.True(watch.ReplayFrames >= 200 * Attempts, $"only {watch.ReplayFrames} replay frames watched");
        Assert.Equal(0, watch.EyeInside);
        Assert.Equal(0, watch.FlightBlocked);
        Assert.Equal(0, watch.TooClose);
        Assert.Equal(0, watch.LandingOutOfView);
        Assert.Equal(0, watch.Jumps);
        Assert.True(Median(watch.ReplayShares) >= 1f / 6f, $"the burst fills a median {Median(watch.ReplayShares):0.000} of the screen's height in the replay");
    }

    /// <summary>
    /// The eye keeps at least this many of the item's radii (its bounds' half-diagonal) from its centre in flight;
    /// closer, the item fills the screen (or the eye sits in a donut's hole) and nothing of the flight shows.
    /// </summary>
    private const float CloseShare = 1.5f;

    /// <summary>The room the flight camera keeps round its eye.</summary>
    private const float EyeRoom = 0.6f;

    /// <summary>Frames the eye may take to get back out to its clearance after a solid pressed it in.</summary>
    private const int BackOutFrames = 3;

    /// <summary>Units a frame the eye may move against the item in flight; more is a jump in the picture.</summary>
    private const float JumpStep = 1.5f;

    private static float Median(List<float> values)
    {
        if (values.Count == 0) return 0f;
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }

    private static Watch Play(int seed, int height, bool landscape)
    {
        var watch = new Watch();
        using var test = new TestHost(new RuntimeOptions { Seed = seed }, withDataDirectory: true);
        GameContent.Install(test.Runtime);
        if (landscape) (RenderWorld.Of(test.Runtime).ScreenWidth, RenderWorld.Of(test.Runtime).ScreenHeight) = (1280, 720);
        new PlayerDataService().Height = height;
        using var run = new AutoplayRun(test.Runtime, Attempts, seed, TextWriter.Null);
        run.Player.Buys = false;
        test.Runtime.Scenes.LoadNow(0);

        IPhysicalObject? item = null;
        Renderer[] pieces = [];
        var itemRadius = 0f;
        var landed = false;
        var replayFrame = 0;
        Vector3? lastOffset = null;
        var lastItemAt = Vector3.Zero;
        var pressedAt = int.MinValue / 2;
        for (var frame = 0; frame < Attempts * FramesPerAttemptAtMost && !run.Finished; frame++)
        {
            test.Host.Step();
            var cam = Camera.main;
            var live = CameraBrain.Current.LiveCamera;
            if (cam is null || live is null) continue;
            watch.Frames++;
            var eye = cam.transform.position;
            if (Physics.CheckSphere(eye, 0.05f, SolidMask, Solid))
            {
                watch.EyeInside++;
                watch.Faults.Add($"frame {frame} ({live.name}): eye {eye} inside {string.Join(", ", Physics.OverlapSphere(eye, 0.05f, SolidMask).Where(Solid).Select(c => c.name))}");
            }

            switch (live.name)
            {
                case LevelScene.FlightCameraName:
                    if (!ReferenceEquals(item, PhysicalObject.instance))
                    {
                        item = PhysicalObject.instance;
                        pieces = item.GetTransform().gameObject.GetComponentsInChildren<Renderer>();
                        itemRadius = pieces.Max(p => p.bounds.extents.Length());
                        landed = false;
                        lastOffset = null;
                        item.onDestroy += () => landed = true;
                    }
                    if (!landed)
                    {
                        watch.FlightFrames++;
                        var to = item.GetTransform().position - eye;
                        // A frame without a physics step leaves the item where it was while the eye eases on: that is the
                        // step's timing, not a jump of the camera, so steps are taken between frames the item moved in.
                        var itemMoved = item.GetTransform().position != lastItemAt;
                        lastItemAt = item.GetTransform().position;
                        if (lastOffset is { } last && itemMoved && !CameraBrain.Current.IsBlending)
                        {
                            var step = Vector3.Distance(last, to);
                            // Something solid now between the item and where the eye stood, or within the eye's room
                            // of that line: the eye must come in at once (or lose the item, or stand in a wall), which is
                            // not a leap of the camera's own.
                            var itemAt = item.GetTransform().position;
                            var forced = Physics.SphereCast(itemAt, EyeRoom, -Vector3.Normalize(last), out _, last.Length(), SolidMask, Solid);
                            if (forced) watch.ForcedSteps++;
                            else watch.LargestStep = MathF.Max(watch.LargestStep, step);
                            if (step > JumpStep && !forced)
                            {
                                watch.Jumps++;
                                watch.Faults.Add($"frame {frame}: the eye stepped {step:0.00} against the item at {item.GetTransform().position}");
                            }
                        }
                        lastOffset = itemMoved ? to : null;
                        var apart = to.Length() / itemRadius;
                        watch.Closest = MathF.Min(watch.Closest, apart);
                        // Pressed in by a solid just past the eye on its line (it swings round to a clear side over the next
                        // frames): the eye could stand no further out there.
                        var pressed = apart < CloseShare && Physics.Raycast(item.GetTransform().position, -to, out _, CloseShare * itemRadius + 1f, SolidMask, Solid);
                        if (pressed) (watch.Pressed, pressedAt) = (watch.Pressed + 1, frame);
                        // ...and on its way back out in the frames after.
                        pressed |= apart < CloseShare && frame - pressedAt <= BackOutFrames;
                        if (apart < CloseShare && !pressed && !CameraBrain.Current.IsBlending)
                        {
                            watch.TooClose++;
                            watch.Faults.Add($"frame {frame}: eye {eye} only {to.Length():0.00} from the item at {item.GetTransform().position} (radius {itemRadius:0.00})");
                        }
                        if (Physics.Raycast(eye, to, out var hit, to.Length(), GameLayers.BuildingMask, Solid))
                        {
                            watch.FlightBlocked++;
                            watch.Faults.Add($"frame {frame}: item {item.GetTransform().position} hidden from {eye} by {hit.collider.name}");
                        }
                    }
                    else
                    {
                        watch.LandingFrames++;
                        if (!InView(cam, item.GetDestroyPos()))
                        {
                            watch.LandingOutOfView++;
                            watch.Faults.Add($"frame {frame}: burst {item.GetDestroyPos()} out of view of {eye}");
                        }
                    }
                    replayFrame = 0;
                    break;
                default:
                    lastOffset = null;
                    break;
                case LevelScene.ReplayCameraName when item is not null && replayFrame++ < 240:
                    watch.ReplayFrames++;
                    watch.ReplayShares.Add(ScreenHeightShare(cam, pieces, item.GetDestroyPos()));
                    break;
            }
        }
        Assert.Null(run.Failure);
        Assert.True(run.Finished, $"only {run.Player.AttemptsFinished} of {Attempts} attempts finished");
        return watch;
    }

    /// <summary>
    /// Pieces further than this from the burst point, across the ground, have flown off; the burst is what stays
    /// around it, and the stain lies straight under it however high the item burst (against a wall, say).
    /// </summary>
    private const float PieceReach = 4f;

    private static bool InView(Camera cam, Vector3 point)
    {
        var s = cam.WorldToScreenPoint(point);
        return s.Z > cam.nearClipPlane && s.X >= 0f && s.X <= cam.pixelWidth && s.Y >= 0f && s.Y <= cam.pixelHeight;
    }

    /// <summary>How much of the screen's height the item's pieces within reach of the burst cover (their boxes' screen extent, clipped to the screen).</summary>
    private static float ScreenHeightShare(Camera cam, Renderer[] pieces, Vector3 burst)
    {
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var piece in pieces)
        {
            if (!piece.IsAlive() || !piece.enabled || !piece.gameObject.activeInHierarchy) continue;
            var b = piece.bounds;
            if (Vector2.Distance(new Vector2(b.center.X, b.center.Z), new Vector2(burst.X, burst.Z)) > PieceReach) continue;
            for (var i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? b.min.X : b.max.X, (i & 2) == 0 ? b.min.Y : b.max.Y, (i & 4) == 0 ? b.min.Z : b.max.Z);
                var s = cam.WorldToScreenPoint(corner);
                if (s.Z <= 0f) continue;
                lo = MathF.Min(lo, s.Y);
                hi = MathF.Max(hi, s.Y);
            }
        }
        if (hi < lo) return 0f;
        return (Math.Clamp(hi, 0f, cam.pixelHeight) - Math.Clamp(lo, 0f, cam.pixelHeight)) / cam.pixelHeight;
    }
}
