/// <summary>The mediation SDK's helpers about the device.</summary>
public static class MaxSdkUtils
{
    /// <summary>The screen the stand-in's views are laid out for, as a phone's density is measured against one.</summary>
    public static readonly Vector2 ReferenceScreen = new(1080f, 1920f);

    /// <summary>
    /// Screen pixels per unit of the SDK's own sizes (a banner's height). The stand-in's views grow with both
    /// sides of the window, unlike a game's canvas that may follow one side only, so a game that turns the
    /// banner's height into its own units must ask.
    /// </summary>
    public static float GetScreenDensity()
    {
        float w = Screen.width, h = Screen.height;
        if (w <= 0f || h <= 0f) return 1f;
        return MathF.Sqrt(w / ReferenceScreen.X * (h / ReferenceScreen.Y));
    }
}
