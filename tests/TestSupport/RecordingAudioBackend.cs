namespace TestSupport;

/// <summary>
/// An audio device that hears nothing and writes down everything it is asked to play, with the
/// frame it was asked in. Can be told to fail its opening or to throw on a play.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    public readonly record struct Played(int Frame, string Clip, float Volume, float Pan, float Pitch);
    public readonly record struct LoopState(string Clip, float Volume, float Pan, float Pitch);

    public string Name => "recording";
    /// <summary>When set, <see cref="Open"/> fails with this reason.</summary>
    public string? RefuseToOpen { get; init; }
    public bool ThrowOnPlay { get; set; }

    public List<Played> Plays { get; } = new();
    /// <summary>Loops started, in order, with the frame.</summary>
    public List<(int Frame, string Clip)> LoopsStarted { get; } = new();
    public List<(int Frame, string Clip)> LoopsStopped { get; } = new();
    /// <summary>What each running loop was last told.</summary>
    public Dictionary<AudioLoop, LoopState> Running { get; } = new();
    public int Opens { get; private set; }
    public int Closes { get; private set; }
    public int Updates { get; private set; }

    public IEnumerable<string> PlayedClips => Plays.Select(p => p.Clip);

    public bool Open(out string problem)
    {
        Opens++;
        problem = RefuseToOpen ?? "";
        return RefuseToOpen is null;
    }

    public void Play(AudioClip clip, float volume, float pan, float pitch)
    {
        if (ThrowOnPlay) throw new InvalidOperationException("the device went away");
        Plays.Add(new Played(Frame, clip.Name, volume, pan, pitch));
    }

    public void StartLoop(AudioLoop loop, float volume, float pan, float pitch)
    {
        LoopsStarted.Add((Frame, loop.Clip.Name));
        Running[loop] = new LoopState(loop.Clip.Name, volume, pan, pitch);
    }

    public void UpdateLoop(AudioLoop loop, float volume, float pan, float pitch) =>
        Running[loop] = new LoopState(loop.Clip.Name, volume, pan, pitch);

    public void StopLoop(AudioLoop loop)
    {
        LoopsStopped.Add((Frame, loop.Clip.Name));
        Running.Remove(loop);
    }

    public void Update() => Updates++;

    public void Close() => Closes++;

    public LoopState? RunningLoop(string clip) =>
        Running.Values.Where(l => l.Clip == clip).Select(l => (LoopState?)l).FirstOrDefault();

    private static int Frame => Runtime.HasCurrent ? Runtime.Current.Clock.FrameCount : -1;
}
