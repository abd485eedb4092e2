namespace Engine;

/// <summary>Application-wide settings the host honours.</summary>
public static class Application
{
    /// <summary>Frames per second the window host aims for; 0 lets it run free, -1 (unset) takes the host's default.</summary>
    public static int targetFrameRate { get => Runtime.Current.TargetFrameRate; set => Runtime.Current.TargetFrameRate = value; }

    /// <summary>The window has the keyboard focus; always true without a window.</summary>
    public static bool isFocused => Runtime.Current.Window?.IsFocused ?? true;

    /// <summary>The player's desktop settings.</summary>
    public static UserSettings settings => Runtime.Current.Settings;

    /// <summary>Asks the host to end the run after this frame.</summary>
    public static void Quit() => Runtime.Current.QuitRequested = true;
}
