/*
 * Checks that a Lifecycle component passes the runtime's focus, pause and quit reports to its
 * subscribers while enabled, and stays silent while disabled.
 */
using Veltrum.Modules.CoreModule;

namespace Ads.Tests;

public sealed class LifecycleTests
{
    [Fact]
    public void Lifecycle_raises_the_applications_focus_pause_and_quit_notices_while_it_is_enabled()
    {
        using var test = new TestHost();
        var lifecycle = new GameObject("Lifecycle").AddComponent<Lifecycle>();
        var seen = new List<string>();
        lifecycle.onApplicationFocus += f => seen.Add($"focus {f}");
        lifecycle.onApplicationPause += p => seen.Add($"pause {p}");
        lifecycle.onApplicationQuit += () => seen.Add("quit");
        test.Runtime.ReportFocus(false);
        test.Runtime.ReportPause(true);
        lifecycle.enabled = false;
        // Reported while the component is off, so the expected list has no "pause False" between
        // the pause and the quit.
        test.Runtime.ReportPause(false);
        lifecycle.enabled = true;
        test.Runtime.ReportQuitting();
        Assert.Equal(new[] { "focus False", "pause True", "quit" }, seen);
    }
}
