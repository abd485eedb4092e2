namespace Engine;

/// <summary>Which volume slider, besides the master one, a sound answers to.</summary>
public enum AudioChannel
{
    Sound,
    Music,
}
