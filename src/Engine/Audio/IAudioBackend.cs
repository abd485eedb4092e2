namespace Engine;

/// <summary>
/// Where sounds are heard. The audio system hands it final values: volume 0..1 with every slider
/// applied, pan -1 (left) .. 1 (right), pitch as a playback-rate factor.
/// </summary>
public interface IAudioBackend
{
    string Name { get; }
    /// <summary>Opens the device; false, with what went wrong, when there is none to open.</summary>
    bool Open(out string problem);
    /// <summary>Plays a clip once; several plays of one clip may overlap.</summary>
    void Play(AudioClip clip, float volume, float pan, float pitch);
    void StartLoop(AudioLoop loop, float volume, float pan, float pitch);
    void UpdateLoop(AudioLoop loop, float volume, float pan, float pitch);
    void StopLoop(AudioLoop loop);
    /// <summary>Once a frame: keeps streams fed.</summary>
    void Update();
    /// <summary>Releases the device; a second call does nothing.</summary>
    void Close();
}
