/*
 * Polls raylib's input state into the caller's InputFrame and sends rumble the other way, to the
 * gamepad. WindowHost installs an instance as the input system's source once its window is open.
 * Read walks two static tables, one of keys and one of pad buttons, and turns raylib's downward y
 * axes upward.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine;

/// <summary>Input from the raylib window: mouse as the primary pointer (a touch counts as button 0), keys, gamepad 0.</summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    /// <summary>
    /// The position here is the slot in PadHeld and PadDown, so reordering entries remaps the
    /// game's buttons.
    /// </summary>
    private static readonly Raylib_cs.GamepadButton[] PadMap =
    {
        Raylib_cs.GamepadButton.RightFaceDown, Raylib_cs.GamepadButton.RightFaceRight, Raylib_cs.GamepadButton.RightFaceLeft, Raylib_cs.GamepadButton.RightFaceUp,
        Raylib_cs.GamepadButton.LeftTrigger1, Raylib_cs.GamepadButton.RightTrigger1,
        Raylib_cs.GamepadButton.MiddleLeft, Raylib_cs.GamepadButton.MiddleRight,
        Raylib_cs.GamepadButton.LeftFaceUp, Raylib_cs.GamepadButton.LeftFaceDown, Raylib_cs.GamepadButton.LeftFaceLeft, Raylib_cs.GamepadButton.LeftFaceRight,
    };

    public void Read(InputFrame frame)
    {
        var h = Raylib.GetScreenHeight();
        var m = Raylib.GetMousePosition();
        // Raylib measures y down from the top edge: in a window 960 high, a mouse y of 100 becomes
        // 860.
        frame.PointerPosition = new Vector2(m.X, h - m.Y);
        for (var b = 0; b < InputFrame.PointerButtons; b++)
        {
            var rb = (MouseButton)b;
            frame.ButtonDown[b] = Raylib.IsMouseButtonPressed(rb);
            frame.ButtonUp[b] = Raylib.IsMouseButtonReleased(rb);
            frame.ButtonHeld[b] = Raylib.IsMouseButtonDown(rb);
        }
        // Held keys are rebuilt on each call, while presses and releases are added to what the
        // frame already has.
        frame.KeysHeld.Clear();
        foreach (var k in AllKeys)
        {
            // The cast keeps the number, so Key values must equal raylib's key codes.
            var rk = (KeyboardKey)(int)k;
            if (Raylib.IsKeyDown(rk)) frame.KeysHeld.Add(k);
            if (Raylib.IsKeyPressed(rk)) frame.KeysDown.Add(k);
            if (Raylib.IsKeyReleased(rk)) frame.KeysUp.Add(k);
        }
        frame.GamepadConnected = Raylib.IsGamepadAvailable(0);
        if (frame.GamepadConnected)
        {
            frame.LeftStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            frame.RightStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
            for (var i = 0; i < PadMap.Length; i++)
            {
                frame.PadHeld[i] = Raylib.IsGamepadButtonDown(0, PadMap[i]);
                frame.PadDown[i] = Raylib.IsGamepadButtonPressed(0, PadMap[i]);
            }
        }
        else
        {
            // Without this, a pad unplugged mid-push would leave its last stick and held buttons
            // in the frame.
            frame.LeftStick = frame.RightStick = Vector2.Zero;
            Array.Clear(frame.PadHeld);
        }
    }

    public bool Rumble(float seconds, float strength)
    {
        // False tells the caller that no pad was there; otherwise both motors get the same
        // strength.
        if (!Raylib.IsGamepadAvailable(0)) return false;
        Raylib.SetGamepadVibration(0, strength, strength, seconds);
        return true;
    }
}
