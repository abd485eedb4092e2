namespace Engine.Tests;

/// <summary>Grabs of the drawn world in a real window (needs a display: run under xvfb-run -a).</summary>
public class FrameGrabWindowTests
{
    [WindowFact]
    public void A_requested_grab_arrives_a_frame_later_scaled_down_upright_and_without_the_ui()
    {
        Log.ToStandardError = false;
        using var runtime = new Runtime();
        using var window = new WindowHost(runtime, 540, 960);
        runtime.Scenes.Register(0, _ =>
        {
            var camera = PresentationHost.MainCamera(new Vector3(0, 0, -10), Quaternion.Identity);
            camera.backgroundColor = new Color(0f, 0f, 1f);
            // Red fills the top half of the view: the grab must show it at the top, not flipped.
            var top = new GameObject("Top");
            top.transform.position = new Vector3(0, 6, 0);
            MeshRenderer.Create(top, Mesh.Box(1f), new Material(new Color(1f, 0f, 0f)) { unlit = true }).transform.localScale = new Vector3(40, 12, 1);
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            var cover = new GameObject("Cover", canvas.transform);
            RectTransform.Of(cover).Stretch();
            cover.AddComponent<Image>().color = new Color(0f, 1f, 0f);
        });
        runtime.Scenes.LoadNow(0);
        var grabber = FrameGrabber.Of(runtime);
        var grabs = new List<(int W, int H, byte[] Rgba)>();
        grabber.Grabbed += (w, h, rgba) => grabs.Add((w, h, rgba.ToArray()));
        window.Run(3);
        Assert.Empty(grabs);
        Assert.True(grabber.Supported);

        grabber.Request();
        window.Step();
        Assert.Empty(grabs);
        window.Step();
        var (width, height, pixels) = Assert.Single(grabs);
        Assert.Equal((302, 540), (width, height));
        byte[] At(int x, int y) => pixels.AsSpan((y * width + x) * 4, 3).ToArray();
        // The green UI cover is drawn after the grab: only the world is in it.
        Assert.Equal(new byte[] { 255, 0, 0 }, At(width / 2, 20));
        Assert.Equal(new byte[] { 0, 0, 255 }, At(width / 2, height - 20));

        for (var i = 0; i < 3; i++) window.Step();
        Assert.Single(grabs); // one request, one grab
    }
}
