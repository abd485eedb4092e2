/// <summary>
/// The clapper's child names and paths from its root: the template builds them, the tests find them by these.
/// </summary>
public static class ClapperScreen
{
    public const string RootName = "Clapper";
    public const string Board = "Board";
    public const string TitleName = "Title";
    public const string Title = Board + "/" + TitleName;
    /// <summary>The two chalk cells under the title; each is named by what it says.</summary>
    public const string SceneCellName = "SCENE";
    public const string TakeCellName = "TAKE";
    public const string SceneCell = Board + "/" + SceneCellName;
    public const string TakeCell = Board + "/" + TakeCellName;
}
