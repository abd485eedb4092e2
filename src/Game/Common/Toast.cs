/// <summary>
/// A short message near the foot of every screen, above the banner: what just happened outside the
/// player's sight (a clip written to disk). Lives for the whole run and times itself on the wall clock.
/// </summary>
public class Toast : Behaviour
{
    public const float DefaultSeconds = 4f;

    public GameObject panel = null!;
    public Text label = null!;

    private float left;

    public bool Showing => panel.activeSelf;
    public string Message => label.text;

    public void Show(string message, float seconds = DefaultSeconds)
    {
        label.text = message;
        left = seconds;
        panel.SetActive(true);
    }

    protected override void LateUpdate()
    {
        if (!panel.activeSelf) return;
        left -= Time.realDeltaTime;
        if (left <= 0f) panel.SetActive(false);
    }

    /// <summary>Its own canvas over every screen, hidden until a message comes.</summary>
    public static GameObject Build(Transform? parent)
    {
        var root = ScreenKit.Canvas("Toast", parent, sortingOrder: 950);
        var back = ScreenKit.Image(root.transform, "Panel", new Color(0.05f, 0.06f, 0.12f, 0.86f), new Vector2(0.5f, 0f), new Vector2(1000f, 120f), new Vector2(0f, 330f), ScreenKit.Panel);
        var text = ScreenKit.Label(back.transform, "Text", "", 32, new Color(1f, 0.95f, 0.7f));
        RectTransform.Of(text.gameObject).sizeDelta = new Vector2(-40f, -16f);
        var toast = root.AddComponent<Toast>();
        toast.panel = back.gameObject;
        toast.label = text;
        back.gameObject.SetActive(false);
        return root;
    }
}
