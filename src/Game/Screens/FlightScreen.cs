/// <summary>
/// The flight screen's child names and paths from its root: the template builds them, the flight state,
/// the built-in player and the tests find them by these.
/// </summary>
public static class FlightScreen
{
    public const string RootName = "Flight Screen";
    public const string ScoresPanel = "Scores Panel";
    public const string HitsLabelName = "Hits Label";
    public const string HitsLabel = ScoresPanel + "/" + HitsLabelName;
    /// <summary>The hit counter; on the root, over its panel.</summary>
    public const string ScoresText = "Scores Text";

    public const string Joystick = "Joystick";
    public const string JoystickHandleName = "Handle";
    public const string JoystickHandle = Joystick + "/" + JoystickHandleName;

    public const string Tip = "Tip";
    public const string TipTitleName = "Tip Title";
    public const string TipTextName = "Tip Text";
    public const string TipTitle = Tip + "/" + TipTitleName;
    public const string TipText = Tip + "/" + TipTextName;
}
