namespace Engine;

/// <summary>The kinds of device a player can use.</summary>
public enum InputDevice { Pointer, Keyboard, Gamepad }
