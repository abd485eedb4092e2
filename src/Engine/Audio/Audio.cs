/*
 * Forwards every call to the current AudioSystem and keeps no state of its own. Loops it hands
 * back are then steered through their own volume, pan, pitch and fades.
 */
using System.Numerics;

namespace Engine;

/// <summary>The running engine's sound, for game code: one-shots, loops, music and the three volumes.</summary>
public static class Audio
{
    /// <summary>
    /// Read anew on each use, so a change of the current system takes effect at the next call.
    /// </summary>
    private static AudioSystem S => AudioSystem.Current;

    public static float masterVolume { get => S.MasterVolume; set => S.MasterVolume = value; }
    public static float soundVolume { get => S.SoundVolume; set => S.SoundVolume = value; }
    public static float musicVolume { get => S.MusicVolume; set => S.MusicVolume = value; }

    public static void Play(AudioClip clip, float volume = 1f, float pan = 0f, float pitch = 1f) => S.Play(clip, volume, pan, pitch);
    public static void PlayAt(AudioClip clip, Vector3 world, float volume = 1f, float pitch = 1f) => S.PlayAt(clip, world, volume, pitch);
    public static float PanFromScreenX(float screenX) => S.PanFromScreenX(screenX);
    public static float PanAt(Vector3 world) => S.PanAt(world);
    /// <summary>
    /// Fixed to the Sound channel, so soundVolume scales it; keep the returned loop, since it
    /// repeats until stopped.
    /// </summary>
    public static AudioLoop StartLoop(AudioClip clip, float volume = 1f) => S.StartLoop(clip, AudioChannel.Sound, volume);
    public static AudioLoop PlayMusic(AudioClip clip, float fadeSeconds = 1f) => S.PlayMusic(clip, fadeSeconds);
    public static void StopMusic(float fadeSeconds = 1f) => S.StopMusic(fadeSeconds);
}
