using System.Numerics;

namespace Engine;

/// <summary>What an input source reports for one frame. Presses and releases are events, so both can happen in one frame.</summary>
public sealed class InputFrame
{
    public const int PointerButtons = 3;
    public const int GamepadButtons = 12;

    /// <summary>Pixels, origin at the bottom-left of the screen.</summary>
    public Vector2 PointerPosition;
    public readonly bool[] ButtonHeld = new bool[PointerButtons];
    public readonly bool[] ButtonDown = new bool[PointerButtons];
    public readonly bool[] ButtonUp = new bool[PointerButtons];
    public readonly HashSet<Key> KeysHeld = new();
    public readonly HashSet<Key> KeysDown = new();
    public readonly HashSet<Key> KeysUp = new();
    public bool GamepadConnected;
    /// <summary>Left stick, each axis -1..1, y up.</summary>
    public Vector2 LeftStick;
    public Vector2 RightStick;
    public readonly bool[] PadHeld = new bool[GamepadButtons];
    public readonly bool[] PadDown = new bool[GamepadButtons];

    /// <summary>Clears the per-frame events, keeping what is held.</summary>
    public void ClearEvents()
    {
        Array.Clear(ButtonDown);
        Array.Clear(ButtonUp);
        KeysDown.Clear();
        KeysUp.Clear();
        Array.Clear(PadDown);
    }
}
