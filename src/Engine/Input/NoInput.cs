namespace Engine;

/// <summary>The source of a headless run with nothing scripted: nothing is ever pressed.</summary>
public sealed class NoInput : IInputSource
{
    public void Read(InputFrame frame) { }
    public bool Rumble(float seconds, float strength) => false;
}
