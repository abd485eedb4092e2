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
        // This run both steps the window and writes the picture, so the file is there to load as
        // soon as it returns.
        window.Run(30, shot);
        Assert.True(window.Renderer.StaticBatchCount > 0, "the standing city was not batched");

        var image = Raylib_cs.Raylib.LoadImage(shot);
        try
        {
            // Colours are gathered over the whole picture at five bits a channel, so near shades
            // merge: reds of 200 and 207 both become 25. Slight shading on a blank scene therefore
            // adds little towards the 40 asked for.
            var colours = new HashSet<int>();
            // One pixel near the top left corner is the reference for sky. The count of non-sky
            // samples means nothing if it is wrong, so its blue is checked against its red before
            // that count is judged.
            var sky = Raylib_cs.Raylib.GetImageColor(image, 5, 5);
            int lower = 0, lowerNotSky = 0;
            for (var y = 0; y < image.Height; y += 4)
            for (var x = 0; x < image.Width; x += 4)
            {
                var c = Raylib_cs.Raylib.GetImageColor(image, x, y);
                colours.Add((c.R >> 3) << 10 | (c.G >> 3) << 5 | (c.B >> 3));
                // The upper third may be plain sky, so it adds to the colours but not to the count
                // that looks for buildings.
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

    [WindowFact]
    public void From_the_roof_at_1000_floors_the_ground_and_the_city_show_below_and_the_fog_hides_the_horizon()
    {
        // Loading is held back so that the height is already in the prefs when Load runs.
        using var game = GameTestHost.InWindow("high", load: false);
        game.Runtime.Prefs.SetInt(PlayerDataService.HeightKey, 1000);
        game.Load();
        var window = game.Window.Window;
        window.Run(10);
        // Single makes the test fail here unless exactly one root object carries the builder.
        var builder = SceneManager.GetActiveScene().GetRootGameObjects().Select(g => g.GetComponent<BlocksBuilderService>()).Single(b => b is not null)!;
        var roof = builder.GetPlayerPoint();
        Assert.True(roof.Y > 3000f, $"the roof stands {roof.Y:0} m up");
        Assert.Empty(game.Errors);
        // A look from beside the roof, down and ahead over the city: 30 to 90 degrees below the level of the eye, the
        // screens out of the way.
        var look = new GameObject("Look Down").AddComponent<VirtualCamera>();
        look.Priority = 100;
        look.Lens.FieldOfView = 60f;
        // Pitched 60 degrees down with a 60 degree lens, the view spans 60 ± 30. From 3000 m up,
        // the ray at the top edge travels 3000 / sin 30° = 6000 m and the one at the bottom edge
        // about 3000 m, which is why fog is expected above and ground below.
        look.transform.SetPositionAndRotation(roof + new Vector3(0f, 10f, 40f), Rotations.Euler(60f, 0f, 0f));
        foreach (var canvas in SceneManager.GetActiveScene().GetRootGameObjects().SelectMany(g => g.GetComponentsInChildren<Canvas>()).ToList())
            canvas.gameObject.SetActive(false);
        var shot = Path.Combine(game.Window.ShotsFolder, "high.png");
        window.Run(90, shot);

        var image = Raylib_cs.Raylib.LoadImage(shot);
        try
        {
            var fog = RenderWorld.Current.FogColor;
            // Fog channels run from 0 to 1 and picture channels from 0 to 255, hence the scaling
            // before they are compared.
            bool Fogged(Raylib_cs.Color c) => Math.Abs(c.R - fog.r * 255f) + Math.Abs(c.G - fog.g * 255f) + Math.Abs(c.B - fog.b * 255f) < 12f;
            int top = 0, topFogged = 0, bottom = 0, bottomShown = 0;
            for (var y = 0; y < image.Height; y += 4)
            for (var x = 0; x < image.Width; x += 4)
            {
                var c = Raylib_cs.Raylib.GetImageColor(image, x, y);
                // The middle is left out, as fog thickens gradually there. In a picture 960 rows
                // high, rows below 96 count as top and rows above 720 as bottom.
                if (y < image.Height / 10) { top++; if (Fogged(c)) topFogged++; }
                else if (y > image.Height * 3 / 4) { bottom++; if (!Fogged(c)) bottomShown++; }
            }
            Assert.True(topFogged > top * 9 / 10, $"{topFogged} of {top} samples along the top are the fog's colour: the horizon shows");
            Assert.True(bottomShown > bottom * 9 / 10, $"{bottomShown} of {bottom} samples along the bottom show something: the ground below is lost in the fog");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
