/// <summary>
/// The replay overlay's child names and paths from its root: the template builds them, the tests and the
/// benchmarks find them by these.
/// </summary>
public static class ReplayScreen
{
    public const string RootName = "Replay Screen";
    public const string TopBar = "Top Bar";
    public const string BottomBar = "Bottom Bar";
    public const string MarkName = "Replay Mark";
    public const string Mark = TopBar + "/" + MarkName;
    public const string MarkDotName = "Dot";
    public const string MarkTextName = "Text";
    public const string MarkDot = Mark + "/" + MarkDotName;
    public const string MarkText = Mark + "/" + MarkTextName;
}
