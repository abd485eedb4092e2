using System.Reflection;
using System.Runtime.InteropServices;

namespace RooftopDrop;

/// <summary>What this build is and where it runs, for --version and the log's first line.</summary>
public static class GameVersion
{
    /// <summary>The solution's version (Directory.Build.props, or the one a release was made with).</summary>
    public static string Version { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>"Rooftop Drop 0.1.0", as --version prints it.</summary>
    public static string Text => $"{GameSetup.WindowTitle} {Version}";

    /// <summary>The runtime's platform, like "linux-x64" or "win-x64".</summary>
    public static string Platform => RuntimeInformation.RuntimeIdentifier;

    /// <summary>The log's first line of a run: enough to tell which build a player's log came from.</summary>
    public static string StartLine(string dataDirectory) =>
        $"{Text} on {Platform} ({RuntimeInformation.OSDescription}), data folder {Path.GetFullPath(dataDirectory)}";
}
