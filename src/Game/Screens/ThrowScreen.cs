/// <summary>
/// The aiming screen's child names and paths from its root: the template builds them, the throw state,
/// the built-in player and the tests find them by these.
/// </summary>
public static class ThrowScreen
{
    public const string RootName = "Throw Screen";
    public const string TipText = "Tip Text";
    public const string TipLabelName = "Label";
    public const string TipLabel = TipText + "/" + TipLabelName;
}
