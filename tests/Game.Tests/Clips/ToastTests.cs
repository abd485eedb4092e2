/// <summary>The line at the foot: what it holds of a long message, and that it never stands in the way of a press.</summary>
public sealed class ToastTests
{
    private const string Folder = "/home/someone/.local/share/RooftopDrop/clips/";
    private const string File = "clip-20261225-023800.gif";

    [Theory]
    [InlineData("saving the clip...")]
    [InlineData("clip saved to " + Folder + File)]
    [InlineData("clip saved to /tmp/a-very-long-folder-name-that-goes-on/and-on-and-on/and-further/still/clips/" + File)]
    [InlineData("the clip could not be saved: Access to the path is denied because nobody may write there today")]
    public void A_message_keeps_to_the_panels_lines_with_its_start_and_its_end(string message)
    {
        var lines = Toast.Fit(message).Split('\n');
        Assert.InRange(lines.Length, 1, Toast.MaxLines);
        Assert.All(lines, l => Assert.InRange(l.Length, 1, Toast.LineLength));
        Assert.StartsWith(message[..12], lines[0]);
        Assert.EndsWith(message[^10..], lines[^1]);
        if (message.Length <= Toast.LineLength) Assert.Equal(message, lines[0]);
        // Nothing is lost while it fits: the lines put back together are the message.
        if (!lines[^1].StartsWith("...", StringComparison.Ordinal))
            Assert.Equal(message.Replace(" ", ""), string.Concat(lines).Replace(" ", ""));
    }

    [Fact]
    public void A_press_on_the_toast_reaches_what_lies_under_it()
    {
        using var rig = GameTestHost.AtMenu();
        var toast = rig.Scene.Resolve<Toast>();
        toast.Show("clip saved to " + Folder + File);
        rig.Step();
        Assert.True(toast.Showing);
        var hit = UISystem.Of(rig.Runtime).Hit(GameTestHost.Centre(toast.panel));
        Assert.False(hit is not null && hit.transform.IsChildOf(toast.transform), $"the toast took the press ({hit?.name})");
    }
}
