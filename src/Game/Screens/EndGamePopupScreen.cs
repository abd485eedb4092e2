/// <summary>
/// The end-of-attempt popup's child names and paths from its root: the template builds them, the end
/// state, the built-in player and the tests find them by these.
/// </summary>
public static class EndGamePopupScreen
{
    public const string RootName = "End Game Popup";
    public const string Popup = "Popup";
    public const string HeaderText = Popup + "/Header/Text";
    public const string MoneyForHeightTextName = "Money For Height Text";
    public const string MoneyForHitsTextName = "Money For Hits Text";
    public const string MoneyForTargetTextName = "Money For Target Text";
    public const string MoneyForHeightText = Popup + "/" + MoneyForHeightTextName;
    public const string MoneyForHitsText = Popup + "/" + MoneyForHitsTextName;
    public const string MoneyForTargetText = Popup + "/" + MoneyForTargetTextName;
    public const string TotalBGName = "Total BG";
    public const string TotalBG = Popup + "/" + TotalBGName;
    public const string TotalText = TotalBG + "/Text";
    public const string ButtonsName = "Buttons";
    public const string CollectButtonName = "Collect Button";
    public const string CollectX3ButtonName = "Collect x3 Button";
    public const string CollectButton = Popup + "/" + ButtonsName + "/" + CollectButtonName;
    public const string CollectX3Button = Popup + "/" + ButtonsName + "/" + CollectX3ButtonName;
    public const string CollectX3ButtonText = CollectX3Button + "/Text";
    /// <summary>The ad mark on the x3 button: pressing it plays an ad.</summary>
    public const string CollectX3AdMark = CollectX3Button + "/Ad Mark";
    /// <summary>Under the total: what the x3 ad paid, or why it paid the plain total.</summary>
    public const string CollectNoteTextName = "Collect Note Text";
    public const string CollectNoteText = Popup + "/" + CollectNoteTextName;
    public const string BillsBlast = "Bills Blast FX";
    /// <summary>The badge on the total when the attempt beat a personal best; shown with the total.</summary>
    public const string NewBestName = "New Best";
    public const string NewBest = TotalBG + "/" + NewBestName;
    public const string NewBestLabel = "NEW BEST!";
    public const string SaveClipButton = Popup + "/" + ClipRecorder.SaveButtonName;
}
