namespace Engine;

/// <summary>The size of the screen (the window's drawing area) in pixels.</summary>
public static class Screen
{
    public static int width => RenderWorld.Current.ScreenWidth;
    public static int height => RenderWorld.Current.ScreenHeight;
}
