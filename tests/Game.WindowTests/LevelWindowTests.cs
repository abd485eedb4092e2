/// <summary>The level in a real window (run the tests under xvfb-run -a): the city must show.</summary>
public sealed class LevelWindowTests
{
    [WindowFact]
    public void Level_seen_from_camera_0_is_a_picture_of_a_city()
    {
        // Straight to the menu's view of the roof and the city.
        using var game = GameTestHost.InWindow("level");
        var window = game.Window.Window;
        var shot = Path.Combine(game.Window.ShotsFolder, "level.png");
        window.Run(30, shot);
        Assert.True(window.Renderer.StaticBatchCount > 0, "the standing city was not batched");

        var image = Raylib_cs.Raylib.LoadImage(shot);
        try
        {
            var colours = new HashSet<int>();
            var sky = Raylib_cs.Raylib.GetImageColor(image, 5, 5);
            int lower = 0, lowerNotSky = 0;
            for (var y = 0; y < image.Height; y += 4)
            for (var x = 0; x < image.Width; x += 4)
            {
                var c = Raylib_cs.Raylib.GetImageColor(image, x, y);
                colours.Add((c.R >> 3) << 10 | (c.G >> 3) << 5 | (c.B >> 3));
                if (y < image.Height / 3) continue;
                lower++;
                if (Math.Abs(c.R - sky.R) + Math.Abs(c.G - sky.G) + Math.Abs(c.B - sky.B) > 30) lowerNotSky++;
            }
            Assert.True(sky.B > sky.R, "the top of the picture is not sky");
            Assert.True(colours.Count >= 40, $"only {colours.Count} distinct colours");
            Assert.True(lowerNotSky > lower / 2, "the lower part of the picture is mostly sky: no city");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
