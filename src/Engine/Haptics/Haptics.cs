namespace Engine;

/// <summary>
/// Device vibration stand-in: a gamepad rumble where a gamepad is plugged in, otherwise a short,
/// small shake of the main camera.
/// </summary>
public static class Haptics
{
    /// <summary>Camera shake in world units per vibration, small enough not to disturb aiming.</summary>
    public const float ShakeAmplitude = 0.08f;

    /// <summary>Nothing to set up on the desktop; kept for callers that initialise haptics first.</summary>
    public static void Init() { }

    public static void Vibrate(int milliseconds)
    {
        if (milliseconds <= 0) return;
        var runtime = Runtime.Current;
        // Switched off in the settings: neither a rumble nor the shake that stands in for it.
        if (!runtime.Settings.Vibration) return;
        var seconds = milliseconds / 1000f;
        if (InputSystem.Of(runtime).Source.Rumble(seconds, 0.5f)) return;
        CameraBrain.Of(runtime).Shake(seconds, ShakeAmplitude);
    }
}
