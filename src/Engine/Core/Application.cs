namespace Engine;

/// <summary>Application-wide settings the host honours.</summary>
public static class Application
{
    /// <summary>Frames per second the window host aims for; -1 lets it run free.</summary>
    public static int targetFrameRate { get => Runtime.Current.TargetFrameRate; set => Runtime.Current.TargetFrameRate = value; }

    /// <summary>Asks the host to end the run after this frame.</summary>
    public static void Quit() => Runtime.Current.QuitRequested = true;

    /// <summary>Ends the run as failed, with a reason the host shows (see <see cref="Runtime.Abort"/>).</summary>
    public static void Abort(string reason) => Runtime.Current.Abort(reason);
}
