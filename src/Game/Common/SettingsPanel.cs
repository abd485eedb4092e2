/*
 * Edits the player's settings and shows their current state. Open instantiates the template and
 * Awake wires its controls: each handler writes to the settings object, and volumes and the frame
 * cap are also pushed out through PlayerSettings. No handler touches a label; Refresh runs every
 * frame and rewrites the labels when a setting differs from what was last shown. Close ends the
 * panel once and reports back to its opener.
 */
using System.Globalization;

/// <summary>
/// The settings panel: the volumes, fullscreen, the frame cap and vibration, each put into effect and kept
/// in the settings file as soon as it changes. Opened from the menu and from the pause overlay; Escape,
/// the pad's B or the back button close it.
/// </summary>
public class SettingsPanel : Behaviour
{
    public const string ResPath = "UI/SettingsPanel";
    public const string CardName = "Card";
    public const string MasterSliderName = "Master Volume Slider";
    public const string SoundSliderName = "Sound Volume Slider";
    public const string MusicSliderName = "Music Volume Slider";
    public const string FullscreenButtonName = "Fullscreen Button";
    public const string FrameCapButtonName = "Frame Cap Button";
    public const string VibrationButtonName = "Vibration Button";
    public const string CloseButtonName = "Close Button";

    private UserSettings settings = null!;
    private Slider master = null!, sound = null!, music = null!;
    private Text fullscreenText = null!, frameCapText = null!, vibrationText = null!;
    private Text masterLabel = null!, soundLabel = null!, musicLabel = null!;
    private Action? onClosed;
    private bool closed;
    /// <summary>
    /// The values the labels last showed; null at first, so the first Refresh fills them all.
    /// </summary>
    private (float, float, float, bool, int, bool)? shown;

    /// <summary>Opens the panel over everything; <paramref name="onClosed"/> runs once when it closes.</summary>
    public static SettingsPanel Open(Action? onClosed = null)
    {
        var go = EngineObject.Instantiate(Resources.Load<Template>(ResPath));
        var panel = go.GetComponent<SettingsPanel>() ?? throw new InvalidOperationException($"the template '{ResPath}' has no SettingsPanel");
        // Set only after Instantiate returns, so Awake must not rely on it.
        panel.onClosed = onClosed;
        return panel;
    }

    /// <summary>
    /// False as soon as Close has run, without waiting for the object to go, and also when the
    /// object was destroyed some other way.
    /// </summary>
    public bool IsOpen => !closed && gameObject.IsAlive();

    protected override void Awake()
    {
        // Open, it owns the pointer, the keys and the pad, over whatever opened it.
        if (GetComponent<Modal>() is null) gameObject.AddComponent<Modal>();
        settings = Application.settings;
        var card = transform.Find(CardName) ?? throw new InvalidOperationException($"the settings panel has no '{CardName}'");
        master = Part<Slider>(card, MasterSliderName);
        sound = Part<Slider>(card, SoundSliderName);
        music = Part<Slider>(card, MusicSliderName);
        masterLabel = Part<Text>(card, MasterSliderName + " Label");
        soundLabel = Part<Text>(card, SoundSliderName + " Label");
        musicLabel = Part<Text>(card, MusicSliderName + " Label");
        fullscreenText = Part<Text>(card, FullscreenButtonName + "/Text");
        frameCapText = Part<Text>(card, FrameCapButtonName + "/Text");
        vibrationText = Part<Text>(card, VibrationButtonName + "/Text");

        // Shows the stored values without raising a change, so opening the panel applies nothing.
        master.SetValueWithoutNotify(settings.MasterVolume);
        sound.SetValueWithoutNotify(settings.SoundVolume);
        music.SetValueWithoutNotify(settings.MusicVolume);
        master.onValueChanged.AddListener(v => SetVolume(() => settings.MasterVolume = v));
        sound.onValueChanged.AddListener(v => SetVolume(() => settings.SoundVolume = v));
        music.onValueChanged.AddListener(v => SetVolume(() => settings.MusicVolume = v));
        // Needs no apply step: the window follows this setting, and the label catches up at the
        // next Refresh.
        Part<Button>(card, FullscreenButtonName).onClick.AddListener(() => settings.Fullscreen = !settings.Fullscreen);
        Part<Button>(card, FrameCapButtonName).onClick.AddListener(CycleFrameCap);
        Part<Button>(card, VibrationButtonName).onClick.AddListener(() => settings.Vibration = !settings.Vibration);
        Part<Button>(card, CloseButtonName).onClick.AddListener(Close);
        // The empty path makes Part look on the card itself.
        Part<FocusGroup>(card, "").onCancel = Close;
        Refresh();
    }

    // F11 may change fullscreen while the panel is open: the labels follow the settings, not the clicks.
    protected override void LateUpdate() => Refresh();

    /// <summary>Closes the panel (once) and tells whoever opened it.</summary>
    public void Close()
    {
        // The button and the cancel key can both arrive; the flag keeps the callback to one run.
        if (closed) return;
        closed = true;
        Destroy(gameObject);
        // Comes last, so the opener already sees IsOpen as false. A panel destroyed without Close
        // does not report back.
        onClosed?.Invoke();
    }

    /// <summary>
    /// The setting must be written first, since ApplyVolumes reads all three volumes back from it.
    /// </summary>
    private void SetVolume(Action set)
    {
        set();
        PlayerSettings.ApplyVolumes(settings);
    }

    private void CycleFrameCap()
    {
        settings.FrameCap = UserSettings.NextFrameCap(settings.FrameCap);
        PlayerSettings.Apply(settings);
    }

    private void Refresh()
    {
        var now = (settings.MasterVolume, settings.SoundVolume, settings.MusicVolume, settings.Fullscreen, settings.FrameCap, settings.Vibration);
        // Stops here on most frames, before any string is built.
        if (shown == now) return;
        shown = now;
        SetText(masterLabel, "MASTER " + Percent(settings.MasterVolume));
        SetText(soundLabel, "SOUND " + Percent(settings.SoundVolume));
        SetText(musicLabel, "MUSIC " + Percent(settings.MusicVolume));
        SetText(fullscreenText, settings.Fullscreen ? "FULLSCREEN: ON" : "FULLSCREEN: OFF");
        SetText(frameCapText, settings.FrameCap == 0 ? "FRAME CAP: NONE" : "FRAME CAP: " + settings.FrameCap.ToString(CultureInfo.InvariantCulture));
        SetText(vibrationText, settings.Vibration ? "VIBRATION: ON" : "VIBRATION: OFF");
    }

    private static void SetText(Text label, string text)
    {
        // When one volume moves, the other five labels are not assigned again.
        if (label.text != text) label.text = text;
    }

    /// <summary>
    /// MathF.Round takes halves to the even number: 0.125 becomes 12.5 and shows 12%, 0.375 becomes
    /// 37.5 and shows 38%.
    /// </summary>
    private static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// Paths start at the card, so "Fullscreen Button/Text" is a child of the button. A missing
    /// object and a missing component both throw, so a template with a wrong name fails in Awake
    /// rather than at first use.
    /// </summary>
    private static T Part<T>(Transform card, string path) where T : class =>
        (path.Length == 0 ? card : card.Find(path))?.GetComponent<T>()
        ?? throw new InvalidOperationException($"the settings panel has no {typeof(T).Name} at '{path}'");
}
