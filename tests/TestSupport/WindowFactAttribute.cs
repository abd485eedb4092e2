using Xunit;

namespace TestSupport;

/// <summary>
/// A test that needs a real window: skipped, with the reason, where no display is to be had (run the tests
/// under xvfb-run -a to have one).
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public const string NoDisplayReason = "no display: run the tests under xvfb-run -a";

    public WindowFactAttribute()
    {
        if (!HasDisplay) Skip = NoDisplayReason;
    }

    /// <summary>Linux needs an X or Wayland display; elsewhere the desktop is always there.</summary>
    public static bool HasDisplay =>
        !OperatingSystem.IsLinux()
        || Environment.GetEnvironmentVariable("DISPLAY") is not null
        || Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is not null;
}
