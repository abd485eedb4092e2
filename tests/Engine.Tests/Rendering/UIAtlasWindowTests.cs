/*
 * Checks, by reading pixels back from a real window, that labels, sprites and plain rectangles
 * drawn through the UI atlas land where they belong. Each test registers a scene builder, loads it
 * and steps the window, then takes a Shot, which draws one more frame into a PNG and samples it at
 * the objects' screen rectangles. The renderer's counters for draws, text renders and atlas
 * restarts tell how the picture was made, the pixels tell whether it is right. Objects made in a
 * builder exist only once LoadNow has run it.
 */
namespace Engine.Tests;

/// <summary>The canvases drawn from one atlas texture, in a real window (run under xvfb-run -a).</summary>
public class UIAtlasWindowTests
{
    private static readonly Color Red = new(1f, 0f, 0f);
    private static readonly Color Green = new(0f, 1f, 0f);
    private static readonly Color Blue = new(0f, 0f, 1f);
    private static readonly Color Yellow = new(1f, 1f, 0f);

    /// <summary>
    /// The painter ignores the pixel position, so the whole sprite has one colour and its middle
    /// can be compared with it directly.
    /// </summary>
    private static Sprite Solid(string name, Color color) => Sprite.Paint(name, 16, 16, (_, _) => color);

    private static GameObject Item(Transform parent, string name, Vector2 anchor, Vector2 size)
    {
        var go = new GameObject(name, parent);
        RectTransform.Of(go).Place(anchor, size);
        return go;
    }

    /// <summary>
    /// Labels are yellow because YellowIn searches for that colour: it wants red and green both
    /// above 200, which none of the red, green and blue shapes can give.
    /// </summary>
    private static Text Label(Transform parent, string text, Vector2 anchor, int fontSize = 60)
    {
        var label = Item(parent, "Label " + text, anchor, new Vector2(1000, 140)).AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = Yellow;
        return label;
    }

    private sealed class Shot : IDisposable
    {
        private readonly Raylib_cs.Image image;
        private readonly string path;

        /// <summary>
        /// The capture has to be asked for before Step, as it is taken of the next frame drawn.
        /// Making a Shot therefore advances the window by one frame, and renderer counters read
        /// afterwards include that frame. The save is asserted before loading, so a failed capture
        /// is reported as such and not as wrong pixels.
        /// </summary>
        public Shot(WindowHost window)
        {
            path = Path.Combine(Path.GetTempPath(), $"rooftop-atlas-{Guid.NewGuid():N}.png");
            window.Renderer.CaptureNextFrame(path);
            window.Step();
            Assert.True(window.Renderer.LastCaptureSaved, "no screenshot was written");
            image = Raylib_cs.Raylib.LoadImage(path);
        }

        /// <summary>The colour in the middle of what <paramref name="go"/> covers on screen.</summary>
        public Raylib_cs.Color Middle(GameObject go)
        {
            var (lo, hi) = RectTransform.Of(go).GetScreenRect();
            // Screen rectangles count y from the bottom and image rows count from the top, so the
            // row is Height - 1 - y: in a picture 960 high, y = 0 reads row 959.
            return Raylib_cs.Raylib.GetImageColor(image, (int)((lo.X + hi.X) / 2), image.Height - 1 - (int)((lo.Y + hi.Y) / 2));
        }

        /// <summary>Pixels in what <paramref name="go"/> covers that are close to yellow.</summary>
        public int YellowIn(GameObject go)
        {
            var (lo, hi) = RectTransform.Of(go).GetScreenRect();
            var n = 0;
            for (var y = (int)lo.Y; y < (int)hi.Y; y++)
            for (var x = (int)lo.X; x < (int)hi.X; x++)
            {
                var c = Raylib_cs.Raylib.GetImageColor(image, x, image.Height - 1 - y);
                // Limits instead of exact yellow, so a pixel at a letter's edge that is slightly
                // blended with the background still counts.
                if (c.R > 200 && c.G > 200 && c.B < 80) n++;
            }
            return n;
        }

        public void Dispose()
        {
            // The pixels are in raylib's native memory, which the garbage collector does not free.
            Raylib_cs.Raylib.UnloadImage(image);
            File.Delete(path);
        }
    }

    /// <summary>
    /// Engine colours run from 0 to 1 and raylib's are bytes, so the expected colour is scaled by
    /// 255. Each channel may be off by less than 3: for Red, R must be above 252 and G and B below
    /// 3.
    /// </summary>
    private static void Same(Color expected, Raylib_cs.Color actual) =>
        Assert.True(Math.Abs(expected.r * 255 - actual.R) < 3 && Math.Abs(expected.g * 255 - actual.G) < 3 && Math.Abs(expected.b * 255 - actual.B) < 3,
            $"expected {expected}, saw {actual.R},{actual.G},{actual.B}");

    [WindowFact]
    public void Labels_sprites_sliced_sprites_and_rectangles_in_any_order_are_one_draw_and_each_shows_where_it_belongs()
    {
        Log.ToStandardError = false;
        using var runtime = new Runtime();
        using var window = new WindowHost(runtime);
        // The scene builder below assigns these when LoadNow runs it; until then they are null.
        GameObject rect = null!, sprite = null!, sliced = null!;
        var labels = new List<Text>();
        runtime.Scenes.Register(0, _ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            var t = canvas.transform;
            // Every kind after every other, so a texture per kind would need a draw at each change.
            for (var i = 0; i < 6; i++) labels.Add(Label(t, $"LABEL {i}", new Vector2(0.5f, 0.95f - i * 0.06f)));
            rect = Item(t, "Rect", new Vector2(0.2f, 0.5f), new Vector2(200, 200));
            rect.AddComponent<Image>().color = Red;
            labels.Add(Label(t, "BETWEEN", new Vector2(0.5f, 0.4f)));
            sprite = Item(t, "Sprite", new Vector2(0.5f, 0.5f), new Vector2(200, 200));
            sprite.AddComponent<Image>().sprite = Solid("Green", Green);
            labels.Add(Label(t, "AND", new Vector2(0.5f, 0.3f)));
            sliced = Item(t, "Sliced", new Vector2(0.8f, 0.5f), new Vector2(240, 200));
            var image = sliced.AddComponent<Image>();
            image.sprite = Solid("Blue", Blue);
            image.sliceBorder = 4f;
            labels.Add(Label(t, "LAST", new Vector2(0.5f, 0.2f)));
        });
        runtime.Scenes.LoadNow(0);
        window.Run(3);

        // Nine labels and three shapes, mixed in order, have to come out as a single draw.
        Assert.Equal(1, window.Renderer.UIDrawCalls);
        using (var shot = new Shot(window))
        {
            Same(Red, shot.Middle(rect));
            Same(Green, shot.Middle(sprite));
            Same(Blue, shot.Middle(sliced));
            foreach (var label in labels) Assert.True(shot.YellowIn(label.gameObject) > 50, $"'{label.text}' is not on screen");
        }

        // Read after the Shot's own frame, so the two texts changed next are what makes the count
        // rise, by one each.
        var renders = window.Renderer.TextRenders;
        labels[0].text = "A MUCH LONGER LABEL THAN BEFORE";
        labels[1].text = "SHORT";
        window.Step();
        Assert.Equal(renders + 2, window.Renderer.TextRenders);
        Assert.Equal(1, window.Renderer.UIDrawCalls);
        window.Step();
        Assert.Equal(renders + 2, window.Renderer.TextRenders); // unchanged texts are not painted again
    }

    [WindowFact]
    public void A_full_atlas_starts_over_and_every_label_is_still_drawn()
    {
        Log.ToStandardError = false;
        using var runtime = new Runtime();
        using var window = new WindowHost(runtime);
        Transform canvas = null!;
        runtime.Scenes.Register(0, _ =>
        {
            var go = new GameObject("Canvas");
            go.AddComponent<Canvas>();
            canvas = go.transform;
        });
        runtime.Scenes.LoadNow(0);
        var shown = new List<Text>();
        // New labels every frame, the old ones gone: their room is only given back by starting over.
        for (var frame = 0; frame < 60 && window.Renderer.UIAtlasRestarts < 2; frame++)
        {
            foreach (var old in shown) EngineObject.Destroy(old.gameObject);
            shown.Clear();
            // The frame number gives each frame's labels new texts, and at size 120 they fill the
            // atlas faster than the default 60 would.
            for (var i = 0; i < 5; i++) shown.Add(Label(canvas, $"FRAME {frame} LINE {i}", new Vector2(0.5f, 0.85f - i * 0.15f), fontSize: 120));
            window.Step();
        }

        Assert.True(window.Renderer.UIAtlasRestarts >= 2, $"the atlas started over {window.Renderer.UIAtlasRestarts} times");
        // The list still holds the five labels of the loop's last frame, the one in which the
        // second restart was counted, so these are labels that the restart could have lost.
        using var shot = new Shot(window);
        foreach (var label in shown) Assert.True(shot.YellowIn(label.gameObject) > 200, $"'{label.text}' is not on screen");
        Assert.True(window.Renderer.UIDrawCalls <= 2, $"{window.Renderer.UIDrawCalls} draws for five labels");
    }

    [WindowFact]
    public void A_sprite_shown_in_an_earlier_window_is_put_in_the_next_windows_atlas()
    {
        Log.ToStandardError = false;
        // Sprites outlive windows (the game keeps its painted ones for the run).
        var green = Solid("Green", Green);
        // Both passes show the same Sprite object. The using declarations close the first window
        // at the end of its pass, before the second one opens with an atlas of its own.
        for (var run = 0; run < 2; run++)
        {
            using var runtime = new Runtime();
            using var window = new WindowHost(runtime);
            GameObject shown = null!;
            runtime.Scenes.Register(0, _ =>
            {
                var canvas = new GameObject("Canvas");
                canvas.AddComponent<Canvas>();
                // Something else first, so the sprite does not land where it sat in the first window's atlas.
                if (run == 1) Label(canvas.transform, "FIRST", new Vector2(0.5f, 0.9f));
                shown = Item(canvas.transform, "Sprite", new Vector2(0.5f, 0.5f), new Vector2(200, 200));
                shown.AddComponent<Image>().sprite = green;
            });
            runtime.Scenes.LoadNow(0);
            window.Run(2);
            using var shot = new Shot(window);
            Same(Green, shot.Middle(shown));
        }
    }
}
