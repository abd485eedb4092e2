/*
 * Renders a small city of blocks with a panel and a label in a real window and judges the result
 * by the saved pictures and the renderer's counters. BuildScene makes the scene for both tests.
 * The first draws it with static batching and then without, and compares the two pictures; the
 * second ends its run early through QuitsAtFrame and expects a screenshot all the same. The path
 * given to Run names the picture to save, and each test deletes its files in a finally block.
 */
namespace Engine.Tests;

/// <summary>Opens a real window (needs a display: run under xvfb-run -a) and checks what was drawn.</summary>
public class WindowScreenshotTests
{
    /// <summary>
    /// Eleven columns of ten make 110 blocks. They share one mesh and three materials and stay
    /// where they are put, which is what lets the renderer join them into a few draws.
    /// </summary>
    private static void BuildScene()
    {
        RenderSettings.fogStartDistance = 10f;
        RenderSettings.fogEndDistance = 120f;
        new GameObject("Sun").AddComponent<Light>().transform.rotation = Rotations.Euler(new Vector3(50, -30, 0));
        PresentationHost.MainCamera(new Vector3(0, 20, -40), Rotations.Euler(new Vector3(20, 0, 0)));
        var box = Mesh.Box(1f, pivotAtBottom: true);
        var materials = new[] { new Material(new Color(0.8f, 0.3f, 0.3f)), new Material(new Color(0.3f, 0.7f, 0.4f)), new Material(new Color(0.3f, 0.4f, 0.9f)) };
        for (var x = -5; x <= 5; x++)
        for (var z = 0; z < 10; z++)
        {
            var b = new GameObject("Block");
            b.transform.position = new Vector3(x * 6, 0, z * 8);
            // Heights run from 3 to 13. Adding 77 keeps the sum positive, because % in C# gives a
            // negative result for a negative operand: x = -5, z = 0 makes 42, and 42 % 11 = 9, so
            // that block is 12 high.
            b.transform.localScale = new Vector3(4, 3 + (x * 7 + z * 3 + 77) % 11, 4);
            // The 15 does the same for the index: the lowest sum is 10, so it stays within 0 to 2.
            MeshRenderer.Create(b, box, materials[(x + z + 15) % 3]);
        }
        var marker = new GameObject("Marker");
        marker.transform.position = new Vector3(3, 16, -22);
        // Unlit, so the light does not shade it, and magenta, which no block or panel colour comes
        // near. The test can then recognise it by a single pixel.
        MeshRenderer.Create(marker, Mesh.Box(3f), new Material(new Color(1f, 0f, 1f)) { unlit = true });
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = new GameObject("Panel", canvas.transform);
        RectTransform.Of(panel).Place(new Vector2(0.5f, 1f), new Vector2(800, 200), new Vector2(0, -50));
        panel.AddComponent<Image>().color = new Color(0.1f, 0.1f, 0.2f, 0.8f);
        var label = new GameObject("Label", panel.transform);
        RectTransform.Of(label).Stretch();
        label.AddComponent<Text>().text = "HELLO";
    }

    [WindowFact]
    public void The_city_scene_draws_a_picture_that_is_not_blank_and_batching_changes_nothing_visible()
    {
        var batchedPath = Path.Combine(Path.GetTempPath(), $"rooftop-shot-{Guid.NewGuid():N}.png");
        var naivePath = Path.Combine(Path.GetTempPath(), $"rooftop-shot-{Guid.NewGuid():N}.png");
        Log.ToStandardError = false;
        using var runtime = new Runtime();
        using var window = new WindowHost(runtime);
        runtime.Scenes.Register(0, _ => BuildScene());
        runtime.Scenes.LoadNow(0);
        window.Run(8);
        // Read after the first frames, so the label's first render is already counted and any rise
        // later means that it was rendered again.
        var renders = window.Renderer.TextRenders;
        var markerOnScreen = Camera.main!.WorldToScreenPoint(new Vector3(3, 16, -22));
        window.Run(12, batchedPath);
        Assert.True(File.Exists(batchedPath), "no screenshot was written");
        Assert.True(window.Renderer.StaticBatchCount > 0, "the still blocks were not batched");
        Assert.True(window.Renderer.MeshDrawCalls < 20, $"{window.Renderer.MeshDrawCalls} draw calls for 110 batched blocks");
        Assert.Equal(renders, window.Renderer.TextRenders); // unchanged text is not rendered again

        EngineObject.FindFirstObjectByType<Text>()!.text = "HELLO AGAIN";
        window.Step();
        Assert.Equal(renders + 1, window.Renderer.TextRenders); // a changed text is rendered once more

        // Has to be off before the second run, so that its draw calls and its picture both come
        // from drawing without batches.
        window.Renderer.StaticBatching = false;
        window.Run(15, naivePath);
        Assert.True(window.Renderer.MeshDrawCalls > 50, "the naive path drew batches");

        var batched = Raylib_cs.Raylib.LoadImage(batchedPath);
        var naive = Raylib_cs.Raylib.LoadImage(naivePath);
        try
        {
            Assert.Equal(540, batched.Width);
            Assert.Equal(960, batched.Height);
            // The top left corner stands for the sky, and other pixels are measured against it.
            var sky = Raylib_cs.Raylib.GetImageColor(batched, 5, 5);
            var counts = new Dictionary<int, int>();
            int samples = 0, lowerNotSky = 0, lowerSamples = 0;
            long difference = 0;
            // Every third pixel each way gives 180 * 320 = 57600 samples, enough for the shares
            // below.
            for (var y = 0; y < batched.Height; y += 3)
            for (var x = 0; x < batched.Width; x += 3)
            {
                var c = Raylib_cs.Raylib.GetImageColor(batched, x, y);
                var n = Raylib_cs.Raylib.GetImageColor(naive, x, y);
                difference += Math.Abs(c.R - n.R) + Math.Abs(c.G - n.G) + Math.Abs(c.B - n.B);
                // Drops the low three bits of each channel and packs the other five into one key,
                // so close shades count as one colour: 200 and 207 both become 25.
                var key = (c.R >> 3) << 10 | (c.G >> 3) << 5 | (c.B >> 3);
                counts[key] = counts.GetValueOrDefault(key) + 1;
                samples++;
                // Rows 0 to 240 are left out, so sky near the top does not dilute the share of
                // pixels that blocks should cover.
                if (y > batched.Height / 4)
                {
                    lowerSamples++;
                    if (Math.Abs(c.R - sky.R) + Math.Abs(c.G - sky.G) + Math.Abs(c.B - sky.B) > 24) lowerNotSky++;
                }
            }
            // Where the camera maths puts the marker is where OpenGL drew it (y flips: images count rows from the top).
            var m = Raylib_cs.Raylib.GetImageColor(batched, (int)markerOnScreen.X, batched.Height - 1 - (int)markerOnScreen.Y);
            // The limits ask for a pixel that is clearly magenta, not for the exact material
            // colour.
            Assert.True(m.R > 180 && m.B > 180 && m.G < 110, $"the marker's pixel at {markerOnScreen} is {m.R},{m.G},{m.B}");
            Assert.True(counts.Count >= 30, $"only {counts.Count} distinct colours");
            // At least 30 shades could still be a few specks on an empty picture, so the commonest
            // shade must also stay below 80 percent of the samples.
            Assert.True(counts.Values.Max() < samples * 0.8, "one colour fills most of the picture");
            Assert.True(lowerNotSky > lowerSamples / 4, $"the blocks are missing: {lowerNotSky} of {lowerSamples} pixels below the top quarter differ from the sky");
            // The three channel differences are summed and averaged over the samples, so 3.0 is
            // about one step of 255 per channel. The second picture also has the longer label
            // text, and that difference has to fit within the limit too.
            Assert.True(difference / (double)samples < 3.0, $"batched and naive pictures differ by {difference / (double)samples:0.0} a pixel");
        }
        finally
        {
            // Raylib's images are native memory and need freeing even when an assertion above has
            // thrown.
            Raylib_cs.Raylib.UnloadImage(batched);
            Raylib_cs.Raylib.UnloadImage(naive);
            File.Delete(batchedPath);
            File.Delete(naivePath);
        }
    }

    private sealed class QuitsAtFrame : Behaviour
    {
        public int Frame;
        protected internal override void Update()
        {
            // Compares with >= so that the request is made even if the first update comes after
            // the given frame.
            if (Runtime.Current.Clock.FrameCount >= Frame) Application.Quit();
        }
    }

    [WindowFact]
    public void A_run_that_quits_before_its_frame_count_still_saves_the_screenshot_of_its_last_frame()
    {
        var path = Path.Combine(Path.GetTempPath(), $"rooftop-shot-{Guid.NewGuid():N}.png");
        Log.ToStandardError = false;
        using var runtime = new Runtime();
        using var window = new WindowHost(runtime);
        runtime.Scenes.Register(0, _ =>
        {
            BuildScene();
            // Frame is set after the component is added but before any update, as no frame runs
            // until window.Run.
            new GameObject("Quitter").AddComponent<QuitsAtFrame>().Frame = 5;
        });
        runtime.Scenes.LoadNow(0);
        try
        {
            var ran = window.Run(60, path);
            // Quitting is asked for at frame 5 of 60; 20 leaves slack for the frames in which the
            // run winds down.
            Assert.True(ran < 20, $"the run went on for {ran} frames after quitting");
            Assert.True(window.Renderer.LastCaptureSaved, "no screenshot was taken of a run that ended itself");
            Assert.True(File.Exists(path));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
