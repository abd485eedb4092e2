/// <summary>Puts the player's settings into effect: at the start of every scene and whenever the settings panel changes one.</summary>
public static class PlayerSettings
{
    /// <summary>Everything the game applies itself; the window follows fullscreen and vibration is read where it happens.</summary>
    public static void Apply(UserSettings settings)
    {
        Application.targetFrameRate = settings.FrameCap;
        ApplyVolumes(settings);
    }

    /// <summary>The three volumes, into the audio layer's master, sound and music volume.</summary>
    public static void ApplyVolumes(UserSettings settings)
    {
        Audio.masterVolume = settings.MasterVolume;
        Audio.soundVolume = settings.SoundVolume;
        Audio.musicVolume = settings.MusicVolume;
    }
}
