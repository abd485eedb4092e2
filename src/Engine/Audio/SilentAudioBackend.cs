namespace Engine;

/// <summary>No device: every call is accepted and nothing is heard (headless runs, tests, a machine without sound).</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public string Name => "silent";

    public bool Open(out string problem)
    {
        problem = "";
        return true;
    }

    public void Play(AudioClip clip, float volume, float pan, float pitch) { }
    public void StartLoop(AudioLoop loop, float volume, float pan, float pitch) { }
    public void UpdateLoop(AudioLoop loop, float volume, float pan, float pitch) { }
    public void StopLoop(AudioLoop loop) { }
    public void Update() { }
    public void Close() { }
}
