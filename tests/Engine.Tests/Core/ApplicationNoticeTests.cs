/*
 * Reports host notices to the runtime and records what the static Application events pass on. The
 * runtime remembers the last state told, so a repeated report stays quiet. Quitting can be
 * reported by the host and also comes with disposal, yet listeners hear it once.
 */
namespace Engine.Tests;

/// <summary>The host's focus, pause and quit notices reach the application's listeners once per change.</summary>
public class ApplicationNoticeTests : RuntimeFixture
{
    [Fact]
    public void Focus_and_pause_changes_are_passed_on_once_and_repeats_are_not()
    {
        var seen = new List<string>();
        Application.focusChanged += f => seen.Add($"focus {f}");
        Application.pauseChanged += p => seen.Add($"pause {p}");
        // The application counts as focused from the start, so this first report is no change and
        // adds nothing to the list.
        Runtime.ReportFocus(true);
        Runtime.ReportFocus(false);
        Runtime.ReportFocus(false);
        Runtime.ReportPause(true);
        Runtime.ReportPause(true);
        Runtime.ReportPause(false);
        Runtime.ReportFocus(true);
        Assert.Equal(new[] { "focus False", "pause True", "pause False", "focus True" }, seen);
    }

    [Fact]
    public void Quitting_is_told_once_even_when_the_host_reports_it_before_the_runtime_ends()
    {
        var quits = 0;
        Application.quitting += () => quits++;
        // A listener that throws is logged as an error; it neither stops the shutdown nor causes a
        // second notice.
        Application.quitting += () => throw new InvalidOperationException("a faulty listener");
        Runtime.ReportQuitting();
        Runtime.Dispose();
        Assert.Equal(1, quits);
        Assert.Single(Errors, e => e.Contains("a faulty listener"));
    }

    [Fact]
    public void The_identifier_is_the_games_to_set_and_the_platform_is_the_desktop_one()
    {
        Assert.Equal("", Application.identifier);
        Application.identifier = "com.example.game";
        Assert.Equal("com.example.game", Application.identifier);
        Assert.NotEqual(RuntimePlatform.IPhonePlayer, Application.platform);
        Assert.NotEqual(RuntimePlatform.Android, Application.platform);
    }
}
