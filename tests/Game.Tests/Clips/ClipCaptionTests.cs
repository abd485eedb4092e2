/// <summary>The caption written into a clip's frames: where it goes and what it leaves alone.</summary>
public sealed class ClipCaptionTests
{
    private static byte[] Grey(int w, int h)
    {
        var frame = new byte[w * h * 4];
        Array.Fill(frame, (byte)200);
        return frame;
    }

    private static (byte R, byte G, byte B) At(byte[] f, int w, int x, int y) => (f[(y * w + x) * 4], f[(y * w + x) * 4 + 1], f[(y * w + x) * 4 + 2]);

    [Theory]
    [InlineData(302, 540)]
    [InlineData(540, 302)]
    public void The_caption_sits_in_the_lower_left_corner_with_the_name_in_gold_and_leaves_the_rest_of_the_frame(int w, int h)
    {
        var frame = Grey(w, h);
        var lines = ClipCaption.Lines(new AttemptRecord { Height = 60, Hits = 3, Reward = 407 });
        Assert.Equal(["ROOFTOP DROP", "HEIGHT 60", "HITS 3", "TOTAL 407$"], lines);
        ClipCaption.Draw(frame, w, h, lines);

        // The band reaches the corner itself: darkened there, and the far corners untouched.
        Assert.True(At(frame, w, 0, h - 1).R < 100, "the band does not reach the lower left corner");
        Assert.Equal(((byte)200, (byte)200, (byte)200), At(frame, w, w - 1, h - 1));
        Assert.Equal(((byte)200, (byte)200, (byte)200), At(frame, w, 0, 0));
        Assert.Equal(((byte)200, (byte)200, (byte)200), At(frame, w, w - 1, 0));
        var pixels = Enumerable.Range(0, w * h).Select(i => (x: i % w, y: i / w, c: At(frame, w, i % w, i / w))).ToArray();
        Assert.Contains(pixels, p => p.c == (255, 200, 60));
        Assert.Contains(pixels, p => p.c == (255, 255, 255));
        // Everything it drew lies in the lower left, in little more than half the width and a third of the height.
        Assert.All(pixels.Where(p => p.c != (200, 200, 200)), p => Assert.True(p.x <= w * 0.55f && p.y >= h * 2 / 3, $"drawn at {p.x},{p.y}"));
    }

    [Fact]
    public void A_frame_too_small_for_the_caption_is_left_as_it_was()
    {
        var frame = Grey(40, 20);
        ClipCaption.Draw(frame, 40, 20, ["ROOFTOP DROP", "HEIGHT 9  HITS 0", "TOTAL 43$"]);
        Assert.All(frame, b => Assert.Equal(200, b));
    }
}
