using Haldmoor;

/// <summary>
/// Pauses the attempt: Escape, P or the pad's Start during the throw, the flight or the replay, or the
/// window losing the focus. The pause is the clock's own switch, so the time scale (the flight tip's)
/// is left exactly as it was; the overlay owns the input meanwhile (a modal). The overlay resumes, opens the
/// settings, or quits to the menu: the attempt is abandoned and the scene reloads without pay.
/// </summary>
public class PauseMenu : Behaviour
{
    public const string OverlayResPath = "UI/PauseOverlay";
    public const string CardName = "Card";
    public const string ResumeButtonName = "Resume Button";
    public const string SettingsButtonName = "Settings Button";
    public const string QuitButtonName = "Quit Button";

    /// <summary>The entry component, whose state machine says whether an attempt is under way.</summary>
    public Game? game;

    private IInputService inputService = null!;
    private GameObject? overlay;
    private FocusGroup? overlayFocus;
    private SettingsPanel? settingsPanel;
    private bool wasFocused = true;
    // A key that pauses must not also resume in the same frame, whoever sees it first.
    private int toggledFrame = -1;

    [Inject]
    public void Construct(IInputService inputService)
    {
        this.inputService = inputService;
    }

    public bool IsPaused => overlay is not null;

    /// <summary>The throw, the flight and the replay can pause; the menu and the popup have their own screens.</summary>
    public bool CanPause => game?.CurrentState is IPhysicalObjectControlState;

    protected override void Update()
    {
        var focused = Application.isFocused;
        var lostFocus = wasFocused && !focused;
        wasFocused = focused;
        if (Time.frameCount == toggledFrame) return;

        var toggle = Input.GetKeyDown(Key.P) || Input.GetGamepadButtonDown(GamepadButton.Start);
        if (!IsPaused)
        {
            // A key belongs to whatever panel is open over the game; losing the focus pauses all the same.
            var keyed = (toggle || Input.GetKeyDown(Key.Escape)) && InputSystem.Current.InputFree;
            if ((keyed || lostFocus) && CanPause) Pause();
        }
        else if (toggle && overlayFocus is not null && overlayFocus.IsTop)
        {
            Resume();
        }
    }

    public void Pause()
    {
        if (IsPaused) return;
        toggledFrame = Time.frameCount;
        Time.paused = true;
        overlay = EngineObject.Instantiate(Resources.Load<Template>(OverlayResPath));
        if (overlay.GetComponent<Modal>() is null) overlay.AddComponent<Modal>();
        var card = overlay.transform.Find(CardName) ?? throw new InvalidOperationException($"the pause overlay has no '{CardName}'");
        Button(card, ResumeButtonName).onClick.AddListener(Resume);
        Button(card, SettingsButtonName).onClick.AddListener(OpenSettings);
        Button(card, QuitButtonName).onClick.AddListener(QuitToMenu);
        overlayFocus = card.GetComponent<FocusGroup>();
        if (overlayFocus is not null) overlayFocus.onCancel = Resume;
    }

    public void Resume()
    {
        if (!IsPaused || Time.frameCount == toggledFrame) return;
        toggledFrame = Time.frameCount;
        CloseOverlay();
    }

    /// <summary>The attempt ends here: nothing is paid, no observation, the menu of a fresh scene.</summary>
    public void QuitToMenu()
    {
        if (!IsPaused) return;
        CloseOverlay();
        inputService.Active = true;
        inputService.RemoveInteractiveZone();
        if (Tracker.Instance is { } tracker && (tracker.IsRecording() || tracker.IsPlaying())) tracker.Stop();
        BootstrapState.NeedObservation = false;
        SceneManager.LoadScene(0);
    }

    private void OpenSettings()
    {
        if (settingsPanel is not null && settingsPanel.IsOpen) return;
        settingsPanel = SettingsPanel.Open(() => settingsPanel = null);
    }

    private void CloseOverlay()
    {
        settingsPanel?.Close();
        settingsPanel = null;
        if (overlay is not null && overlay.IsAlive()) Destroy(overlay);
        overlay = null;
        overlayFocus = null;
        Time.paused = false;
    }

    // The scene went while paused (or the game ended): the clock must not stay stopped for the next one.
    protected override void OnDestroy()
    {
        if (overlay is null) return;
        overlay = null;
        Time.paused = false;
    }

    private static Button Button(Transform card, string name) =>
        card.Find(name)?.GetComponent<Button>() ?? throw new InvalidOperationException($"the pause overlay has no button '{name}'");
}
