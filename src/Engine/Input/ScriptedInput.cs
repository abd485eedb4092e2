using System.Numerics;

namespace Engine;

/// <summary>
/// Input played from a script. Each call takes effect at the next frame's read; calls made before
/// one frame all land in that frame (a press and a release before one step give both events).
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Action<InputFrame>> pending = new();
    private Vector2 position;
    private bool gamepad;
    private Vector2 stick;

    /// <summary>Rumbles requested so far (seconds, strength), when a gamepad is plugged in.</summary>
    public List<(float seconds, float strength)> Rumbles { get; } = new();

    public Vector2 PointerPosition => position;

    /// <summary>Moves the pointer and presses the primary button there.</summary>
    public ScriptedInput PressAt(Vector2 screen, int button = 0)
    {
        position = screen;
        pending.Enqueue(f => { f.PointerPosition = screen; f.ButtonDown[button] = true; f.ButtonHeld[button] = true; });
        return this;
    }

    public ScriptedInput PressAt(float x, float y) => PressAt(new Vector2(x, y));

    /// <summary>Moves the pointer (held buttons stay held).</summary>
    public ScriptedInput MoveTo(Vector2 screen)
    {
        position = screen;
        pending.Enqueue(f => f.PointerPosition = screen);
        return this;
    }

    public ScriptedInput DragTo(Vector2 screen) => MoveTo(screen);
    public ScriptedInput DragTo(float x, float y) => MoveTo(new Vector2(x, y));

    public ScriptedInput Release(int button = 0)
    {
        pending.Enqueue(f => { f.ButtonUp[button] = true; f.ButtonHeld[button] = false; });
        return this;
    }

    public ScriptedInput PressKey(Key key)
    {
        pending.Enqueue(f => { f.KeysDown.Add(key); f.KeysHeld.Add(key); });
        return this;
    }

    public ScriptedInput ReleaseKey(Key key)
    {
        pending.Enqueue(f => { f.KeysUp.Add(key); f.KeysHeld.Remove(key); });
        return this;
    }

    /// <summary>Presses a gamepad button (the pad must be plugged in to be seen).</summary>
    public ScriptedInput PressPad(GamepadButton button)
    {
        pending.Enqueue(f => { if (!f.GamepadConnected) return; f.PadDown[(int)button] = true; f.PadHeld[(int)button] = true; });
        return this;
    }

    public ScriptedInput ReleasePad(GamepadButton button)
    {
        pending.Enqueue(f => f.PadHeld[(int)button] = false);
        return this;
    }

    /// <summary>Plugs a gamepad in (or out).</summary>
    public ScriptedInput SetGamepad(bool connected)
    {
        gamepad = connected;
        return this;
    }

    public ScriptedInput SetStick(Vector2 leftStick)
    {
        stick = leftStick;
        return this;
    }

    public void Read(InputFrame frame)
    {
        frame.PointerPosition = position;
        frame.GamepadConnected = gamepad;
        frame.LeftStick = gamepad ? stick : Vector2.Zero;
        if (!gamepad) Array.Clear(frame.PadHeld);
        while (pending.Count > 0) pending.Dequeue()(frame);
    }

    public bool Rumble(float seconds, float strength)
    {
        if (!gamepad) return false;
        Rumbles.Add((seconds, strength));
        return true;
    }
}
