/// <summary>
/// A short message near the foot of every screen, above the banner: what just happened outside the
/// player's sight (a clip written to disk). Lives for the whole run and times itself on the wall clock.
/// </summary>
public class Toast : Behaviour
{
    public const float DefaultSeconds = 4f;
    /// <summary>What a line of the panel holds at its letter size, and how many lines it has room for.</summary>
    public const int LineLength = 44, MaxLines = 2;

    /// <summary>
    /// Reference pixels from the foot to the panel: clear of the banner at every size, and below the end popup's
    /// buttons (in the replay's lower bar, under the popup) rather than over them.
    /// </summary>
    public const float BottomOffset = 104f;

    public GameObject panel = null!;
    public Text label = null!;

    private float left;

    public bool Showing => panel.activeSelf;
    public string Message => label.text;

    public void Show(string message, float seconds = DefaultSeconds)
    {
        label.text = Fit(message);
        left = seconds;
        panel.SetActive(true);
    }

    protected override void LateUpdate()
    {
        if (!panel.activeSelf) return;
        left -= Time.realDeltaTime;
        if (left <= 0f) panel.SetActive(false);
    }

    /// <summary>
    /// <paramref name="message"/> broken into lines the panel holds, after a space or a slash (a path breaks
    /// between its folders). Past the last line the middle goes, so the start (what happened) and the end
    /// (the file's name) stay.
    /// </summary>
    public static string Fit(string message)
    {
        if (message.Length <= LineLength) return message;
        var lines = new List<string>();
        var rest = message;
        while (rest.Length > LineLength)
        {
            var cut = rest.LastIndexOfAny([' ', '/'], LineLength - 1) + 1;
            if (cut <= 0) cut = LineLength;
            lines.Add(rest[..cut].TrimEnd());
            rest = rest[cut..];
        }
        lines.Add(rest);
        if (lines.Count <= MaxLines) return string.Join('\n', lines);
        const string gap = "...";
        return string.Join('\n', lines.Take(MaxLines - 1)) + "\n" + gap + message[^(LineLength - gap.Length)..];
    }

    /// <summary>Its own canvas over every screen, hidden until a message comes; it never takes a press meant for what lies below.</summary>
    public static GameObject Build(Transform? parent)
    {
        var root = ScreenKit.Canvas("Toast", parent, sortingOrder: 950);
        var back = ScreenKit.Image(root.transform, "Panel", new Color(0.05f, 0.06f, 0.12f, 0.86f), new Vector2(0.5f, 0f), new Vector2(1000f, 120f), new Vector2(0f, BottomOffset), ScreenKit.Panel);
        back.raycastTarget = false;
        var text = ScreenKit.Label(back.transform, "Text", "", 32, new Color(1f, 0.95f, 0.7f));
        text.raycastTarget = false;
        RectTransform.Of(text.gameObject).sizeDelta = new Vector2(-40f, -16f);
        var toast = root.AddComponent<Toast>();
        toast.panel = back.gameObject;
        toast.label = text;
        back.gameObject.SetActive(false);
        return root;
    }
}
