/// <summary>
/// The whole game headless on its own state machine, played through scripted keys, pad buttons and the
/// pointer, as a player at the desktop would: from the menu through the throw and the flight.
/// </summary>
internal sealed class GameRig : IDisposable
{
    public readonly LevelFixture Level;
    public readonly ScriptedInput Input = new();

    public GameRig(bool tipShown = true, Action<IPlayerDataService>? progress = null)
    {
        Level = new LevelFixture(needObservation: false);
        InputSystem.Of(Host.Runtime).Source = Input;
        // The flight tip stops the game for seconds; tests that are not about it have seen it already.
        if (tipShown) Host.Runtime.Prefs.SetInt(TipAnimation.prefsKey, 1);
        progress?.Invoke(Data);
        Host.StepUntil(() => State is MenuState, 60, "the menu");
        Host.StepFrames(10);
    }

    public HeadlessHost Host => Level.Host;
    public IPlayerDataService Data => Level.Services.PlayerDataService;
    public IState? State => Root("Game")?.GetComponent<Game>()?.CurrentState;
    public PauseMenu Pause => Root("Pause Menu")!.GetComponent<PauseMenu>()!;

    public static GameObject? Root(string name) =>
        SceneManager.GetActiveScene().GetRootGameObjects().FirstOrDefault(g => g.name == name && !g.IsDestroyed);

    /// <summary>Presses and releases a key: two frames.</summary>
    public void Key(Key key)
    {
        Input.PressKey(key);
        Host.Step();
        Input.ReleaseKey(key);
        Host.Step();
    }

    /// <summary>Presses and releases a pad button (the pad plugged in first): two frames.</summary>
    public void Pad(GamepadButton button)
    {
        Input.SetGamepad(true);
        Input.PressPad(button);
        Host.Step();
        Input.ReleasePad(button);
        Host.Step();
    }

    /// <summary>Holds a key for <paramref name="frames"/> frames, then lets go.</summary>
    public void Hold(Key key, int frames)
    {
        Input.PressKey(key);
        Host.StepFrames(frames);
        Input.ReleaseKey(key);
        Host.Step();
    }

    /// <summary>Enter on the menu's tip, then the throw state once the hand-over is done.</summary>
    public PhysicalObjectThrowState StartThrowWithKeys()
    {
        Key(Engine.Key.Enter);
        Host.StepUntil(() => State is PhysicalObjectThrowState, 60, "the throw state");
        Host.StepFrames(5);
        return (PhysicalObjectThrowState)State!;
    }

    /// <summary>Throws by keys and steps into the flight.</summary>
    public void StartFlightWithKeys()
    {
        StartThrowWithKeys();
        Key(Engine.Key.Enter);
        Host.StepUntil(() => State is PhysicalObjectFlyState, 10, "the flight");
    }

    public void Dispose()
    {
        Time.timeScale = 1f;
        Level.Dispose();
    }
}
