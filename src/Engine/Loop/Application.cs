namespace Engine;

/// <summary>Application-wide settings the host honours, what the application is, and the host's notices.</summary>
public static class Application
{
    /// <summary>Frames per second the window host aims for; 0 lets it run free, -1 (unset) takes the host's default.</summary>
    public static int targetFrameRate { get => Runtime.Current.TargetFrameRate; set => Runtime.Current.TargetFrameRate = value; }

    /// <summary>The application's bundle identifier (reverse domain name), as the game sets it.</summary>
    public static string identifier { get => Runtime.Current.Identifier; set => Runtime.Current.Identifier = value ?? ""; }

    /// <summary>The platform the game runs on.</summary>
    public static RuntimePlatform platform => Runtime.Current.Platform;
    /// <summary>The window has the keyboard focus; always true without a window.</summary>
    public static bool isFocused => Runtime.Current.HasFocus;

    /// <summary>The player's desktop settings.</summary>
    public static UserSettings settings => Runtime.Current.Settings;

    /// <summary>Asks the host to end the run after this frame.</summary>
    public static void Quit() => Runtime.Current.QuitRequested = true;

    /// <summary>The window gained (true) or lost (false) the focus.</summary>
    public static event Action<bool>? focusChanged { add => Runtime.Current.FocusChanged += value; remove => Runtime.Current.FocusChanged -= value; }

    /// <summary>The application was paused (true: minimised) or resumed (false).</summary>
    public static event Action<bool>? pauseChanged { add => Runtime.Current.PauseChanged += value; remove => Runtime.Current.PauseChanged -= value; }

    /// <summary>The application is about to end: raised once, before the engine shuts down.</summary>
    public static event Action? quitting { add => Runtime.Current.Quitting += value; remove => Runtime.Current.Quitting -= value; }

    /// <summary>Ends the run as failed, with a reason the host shows (see <see cref="Runtime.Abort"/>).</summary>
    public static void Abort(string reason) => Runtime.Current.Abort(reason);
}
