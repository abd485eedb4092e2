using System.Numerics;

namespace Engine;

/// <summary>The frame's pointer, keyboard and gamepad. Pointer positions are pixels with the origin at the bottom-left.</summary>
public static class Input
{
    private static InputFrame F => InputSystem.Current.EnsureRead();

    public static Vector3 mousePosition { get { var p = F.PointerPosition; return new Vector3(p.X, p.Y, 0f); } }

    public static bool GetMouseButtonDown(int button) => Valid(button) && F.ButtonDown[button];
    public static bool GetMouseButtonUp(int button) => Valid(button) && F.ButtonUp[button];
    public static bool GetMouseButton(int button) => Valid(button) && F.ButtonHeld[button];

    // While an overlay holds the pointer the game sees its buttons untouched.
    private static bool Valid(int button) => (uint)button < InputFrame.PointerButtons && !InputSystem.Current.PointerCaptured;

    public static bool GetKeyDown(Key key) => F.KeysDown.Contains(key);
    public static bool GetKeyUp(Key key) => F.KeysUp.Contains(key);
    public static bool GetKey(Key key) => F.KeysHeld.Contains(key);

    /// <summary>The device the player used last.</summary>
    public static InputDevice lastDevice
    {
        get
        {
            var system = InputSystem.Current;
            system.EnsureRead();
            return system.LastDevice;
        }
    }

    public static bool gamepadConnected => F.GamepadConnected;
    /// <summary>The left stick, each axis -1..1, y up; zero without a gamepad.</summary>
    public static Vector2 gamepadLeftStick => F.LeftStick;
    public static Vector2 gamepadRightStick => F.RightStick;
    public static bool GetGamepadButton(GamepadButton button) => F.PadHeld[(int)button];
    public static bool GetGamepadButtonDown(GamepadButton button) => F.PadDown[(int)button];
}
