namespace Engine;

/// <summary>Where input comes from: the window, or a script in tests and the bot.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="frame"/> (already cleared of last frame's events) with this frame's input.</summary>
    void Read(InputFrame frame);

    /// <summary>Rumbles the gamepad if there is one; false when nothing could rumble.</summary>
    bool Rumble(float seconds, float strength);
}
