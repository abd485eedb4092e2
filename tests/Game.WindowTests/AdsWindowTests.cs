/// <summary>
/// The ads in a real window (run the tests under xvfb-run -a): the banner strip, the booster button, the placeholder
/// ad and the money after it. Set ROOFTOP_SHOTS to a folder to keep the pictures.
/// </summary>
public sealed class AdsWindowTests
{
    private const float Delta = 1f / 30f;

    [WindowFact]
    public void Banner_booster_placeholder_ad_and_the_money_after_it_show_in_the_window()
    {
        using var game = GameTestHost.InWindow("ads", sdk: StandInSdk.Settings(adDuration: 2f));
        var runtime = game.Runtime;
        var input = game.Input;
        var sdk = runtime.GetSystem<MaxSdkRuntime>()!;
        Picture Shoot(string name) => new(game.Window.Shoot(name));
        void Frames(int n)
        {
            for (var i = 0; i < n; i++) runtime.RunFrame(Delta);
        }

        for (var i = 0; i < 150 && !(Booster()?.activeInHierarchy ?? false); i++) Frames(1);
        Assert.True(Booster()!.activeInHierarchy, "no booster button");
        Frames(10);
        var (w, h) = (Screen.width, Screen.height);
        using (var menu = Shoot("menu-banner-booster"))
        {
            // The strip's slate blue across the bottom, the booster's violet at the top right.
            Assert.True(menu.Near(0.2f, 0.997f, new Color(0.09f, 0.10f, 0.14f)), $"no banner strip at the bottom: {menu.At(0.2f, 0.997f)}");
            var booster = Screenish(Booster()!, w, h, 0.5f, 0.9f);
            Assert.True(menu.Near(booster.X, booster.Y, new Color(0.47f, 0.32f, 0.86f)), $"no booster: {menu.At(booster.X, booster.Y)}");
        }

        var (lo, hi) = RectTransform.Of(Booster()!).GetScreenRect();
        input.PressAt((lo + hi) / 2f).Release();
        Frames(3);
        Assert.NotNull(sdk.Showing);
        using (var ad = Shoot("placeholder-ad"))
            Assert.True(ad.Near(0.1f, 0.5f, new Color(0.05f, 0.06f, 0.09f)), $"no placeholder over the game: {ad.At(0.1f, 0.5f)}");

        Frames(75);
        Assert.True(sdk.Showing!.Complete);
        var (clo, chi) = RectTransform.Of(sdk.CloseAdButton!.gameObject).GetScreenRect();
        input.PressAt((clo + chi) / 2f).Release();
        Frames(5);
        Assert.Null(sdk.Showing);
        using var after = Shoot("money-after-ad");
        Assert.Equal("10000$", Find(runtime, "Money Text")!.GetComponent<Text>()!.text);
        Assert.False(after.Near(0.1f, 0.5f, new Color(0.05f, 0.06f, 0.09f)), "the placeholder is still up");

        GameObject? Booster() => Find(runtime, AdsUIScreen.BoosterButtonName);
    }

    /// <summary>A point of an object as fractions of the window, from the top.</summary>
    private static Vector2 Screenish(GameObject go, float w, float h, float u, float v)
    {
        var (lo, hi) = RectTransform.Of(go).GetScreenRect();
        var p = lo + (hi - lo) * new Vector2(u, v);
        return new Vector2(p.X / w, 1f - p.Y / h);
    }

    private static GameObject? Find(Runtime runtime, string name) => GameTestHost.Find(runtime, name);

    /// <summary>A saved frame, read back for a few pixel checks.</summary>
    private sealed class Picture : IDisposable
    {
        private readonly Raylib_cs.Image image;

        public Picture(string path) => image = Raylib_cs.Raylib.LoadImage(path);

        public Color At(float x, float y)
        {
            var c = Raylib_cs.Raylib.GetImageColor(image, (int)(x * (image.Width - 1)), (int)(y * (image.Height - 1)));
            return new Color(c.R / 255f, c.G / 255f, c.B / 255f);
        }

        public bool Near(float x, float y, Color expected, float tolerance = 0.08f)
        {
            var c = At(x, y);
            return MathF.Abs(c.r - expected.r) < tolerance && MathF.Abs(c.g - expected.g) < tolerance && MathF.Abs(c.b - expected.b) < tolerance;
        }

        public void Dispose() => Raylib_cs.Raylib.UnloadImage(image);
    }
}
