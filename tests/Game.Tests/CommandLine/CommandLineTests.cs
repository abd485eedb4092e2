using RooftopDrop;

public sealed class CommandLineTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var c = CommandLine.Parse(new[] { "--headless", "--frames", "120", "--seed", "-7", "--data-dir", "/tmp/x" });
        Assert.Equal((true, 120, -7, "/tmp/x"), (c.Headless, c.Frames, c.Seed, c.DataDirectory));
        var w = CommandLine.Parse(new[] { "--demo", "--screenshot", "shot.png" });
        Assert.Equal((true, "shot.png", false), (w.Demo, w.Screenshot, w.Headless));
    }

    [Theory]
    [InlineData("--frames", "0", "--frames")]
    [InlineData("--frames", "ten", "'ten'")]
    [InlineData("--seed", "", "--seed")]
    [InlineData("--bogus", "", "unknown option '--bogus'")]
    [InlineData("--data-dir", null, "--data-dir needs a value")]
    public void Bad_arguments_are_refused_with_a_message(string option, string? value, string expected)
    {
        var args = value is null ? new[] { option } : new[] { option, value };
        var e = Assert.Throws<ArgumentException>(() => CommandLine.Parse(args));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Screenshot_needs_a_window() =>
        Assert.Throws<ArgumentException>(() => CommandLine.Parse(new[] { "--headless", "--screenshot", "a.png" }));
}
