using System.Globalization;

/// <summary>
/// Keeps the last replay as frames grabbed from the drawn world (25 a second, both passes) and writes it
/// as an animated GIF in the data folder's clips/ when the player asks: the SAVE CLIP buttons, G, or the
/// pad's Y, during the replay or on the popup that follows. A request during the replay is kept until the
/// replay is over and the throw's figures are known. Encoding runs off the main thread; a toast says where
/// the clip went. Without a renderer that grabs frames there is nothing to save and the buttons hide.
/// </summary>
public sealed class ClipRecorder : ITickable, IDisposable
{
    public const string FolderName = "clips";
    public const float FrameInterval = 1f / 25f;
    /// <summary>Enough for both passes and the hand-over to the popup; a longer replay keeps its start.</summary>
    public const int MaxFrames = 130;
    public const string SavingMessage = "saving the clip...";
    public const string SaveButtonName = "Save Clip Button";
    public const string SaveButtonLabel = "SAVE CLIP";
    /// <summary>The button on the replay screen, from its root.</summary>
    public const string ReplaySaveButton = "Top Bar/" + SaveButtonName;

    /// <summary>Hooks a SAVE CLIP button up, or hides it in a run that cannot make clips.</summary>
    public void Attach(Transform button)
    {
        button.gameObject.SetActive(Available);
        var control = button.GetComponent<Button>() ?? throw new InvalidOperationException($"'{button.name}' has no Button");
        control.onClick.AddListener(Save);
        control.interactable = CanSave;
        buttons.Add(control);
    }

    private readonly PlayerRecords records;
    private readonly Toast toast;
    private readonly FrameGrabber grabber;
    private readonly string? folder;
    private List<byte[]> frames = new();
    private readonly List<Button> buttons = new();
    // Frames are large (a 302 x 540 grab is 650 KB): kept for the next replay instead of left to the collector.
    private readonly System.Collections.Concurrent.ConcurrentBag<byte[]> spare = new();
    private int width, height;
    private bool recording;
    private bool saveWindowOpen;
    private bool saveWanted;
    // This replay's frames went to a clip (written or failed): there is nothing left to save until the next one.
    private bool taken;
    private float nextGrab;
    private AttemptRecord? attempt;
    private Task<string>? encoding;

    public ClipRecorder(PlayerRecords records, Toast toast)
    {
        this.records = records;
        this.toast = toast;
        folder = FolderFor(Runtime.Current);
        SaveEveryReplay = Chosen.TryGetValue(Runtime.Current, out choice);
        grabber = FrameGrabber.Current;
        grabber.Grabbed += HandleGrab;
        records.Recorded += HandleRecorded;
    }

    private sealed class Choice(string directory)
    {
        public string Directory { get; } = directory;
        public int Failed;
        public string? LastReason;
    }
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Runtime, Choice> Chosen = new();
    private readonly Choice? choice;

    /// <summary>Every replay of <paramref name="runtime"/> is saved, into <paramref name="directory"/> (--clips).</summary>
    public static void SaveEveryReplayTo(Runtime runtime, string directory) => Chosen.AddOrUpdate(runtime, new Choice(directory));

    /// <summary>How many of the clips asked for by <see cref="SaveEveryReplayTo"/> could not be written, and the last reason.</summary>
    public static (int Count, string? LastReason) FailedClips(Runtime runtime) =>
        Chosen.TryGetValue(runtime, out var chosen) ? (chosen.Failed, chosen.LastReason) : (0, null);

    private static string? FolderFor(Runtime runtime) =>
        Chosen.TryGetValue(runtime, out var chosen) ? chosen.Directory
        : runtime.Options.DataDirectory is { } data ? Path.Combine(data, FolderName) : null;

    /// <summary>Whether a clip can be made in this run at all.</summary>
    public bool Available => grabber.Supported && folder is not null;
    /// <summary>Whether the player can ask for the clip now: once asked, this replay's clip is on its way.</summary>
    public bool CanSave => Available && saveWindowOpen && encoding is null && !saveWanted && !taken;
    public int FrameCount => frames.Count;
    /// <summary>Where the last clip was written, once it was.</summary>
    public string? LastSaved { get; private set; }
    /// <summary>Where the clips are encoded: off the main thread, on the pool.</summary>
    public TaskScheduler EncodeScheduler { get; set; } = TaskScheduler.Default;
    /// <summary>Every attempt's replay is saved without being asked (--clips).</summary>
    public bool SaveEveryReplay { get; }

    /// <summary>The replay starts: the frames of the one before are let go.</summary>
    public void BeginReplay()
    {
        if (encoding is null) Recycle(frames);
        frames = new List<byte[]>();
        attempt = null;
        taken = false;
        saveWanted = SaveEveryReplay;
        saveWindowOpen = true;
        recording = Available;
        nextGrab = 0f;
    }

    /// <summary>The replay is over; the clip can still be saved until the popup closes.</summary>
    public void EndReplay() => recording = false;

    /// <summary>The popup that follows the replay is closing: the clip is no longer offered.</summary>
    public void CloseSaveWindow()
    {
        saveWindowOpen = false;
        recording = false;
    }

    /// <summary>The player asks for the clip.</summary>
    public void Save()
    {
        if (!CanSave) return;
        saveWanted = true;
        toast.Show(SavingMessage);
        if (!recording && attempt is not null) StartEncoding();
    }

    public void Tick()
    {
        FinishEncoding();
        if (recording && frames.Count < MaxFrames && Time.unscaledTime >= nextGrab)
        {
            grabber.Request();
            // On the clip's own beat, so the frames average 25 a second whatever the frame rate.
            nextGrab = Math.Max(nextGrab + FrameInterval, Time.unscaledTime - FrameInterval);
        }
        if (CanSave && KeysReachUs() && (Input.GetKeyDown(Key.G) || Input.GetGamepadButtonDown(GamepadButton.North))) Save();
        // The buttons grey out once the clip is asked for, instead of taking presses that do nothing.
        buttons.RemoveAll(b => b.gameObject.IsDestroyed);
        foreach (var button in buttons) button.interactable = CanSave;
    }

    // G and Y belong to the screen with the buttons: not to a pause overlay, the settings or an ad opened over it.
    private bool KeysReachUs()
    {
        var input = InputSystem.Current;
        if (input.InputFree) return true;
        foreach (var button in buttons)
            if (!button.gameObject.IsDestroyed && input.Reaches(button.gameObject)) return true;
        return false;
    }

    public void Dispose()
    {
        grabber.Grabbed -= HandleGrab;
        records.Recorded -= HandleRecorded;
        encoding?.Wait();
    }

    private void HandleGrab(int w, int h, ReadOnlySpan<byte> rgba)
    {
        if (!recording || frames.Count >= MaxFrames) return;
        // A window resized mid-replay: the clip keeps the size it started with.
        if (frames.Count == 0) (width, height) = (w, h);
        else if ((w, h) != (width, height)) return;
        var frame = spare.TryTake(out var kept) && kept.Length == rgba.Length ? kept : new byte[rgba.Length];
        rgba.CopyTo(frame);
        frames.Add(frame);
    }

    private void Recycle(List<byte[]> used)
    {
        // One replay's worth is enough to record the next while the last is being encoded.
        foreach (var frame in used) if (spare.Count < MaxFrames) spare.Add(frame);
        used.Clear();
    }

    private void HandleRecorded(AttemptRecord recorded)
    {
        if (!saveWindowOpen) return;
        attempt = recorded;
        recording = false;
        if (saveWanted && encoding is null) StartEncoding();
    }

    private void StartEncoding()
    {
        if (frames.Count == 0 || attempt is null || folder is null) return;
        taken = true;
        var clip = frames;
        frames = new List<byte[]>();
        var (w, h, figures, into) = (width, height, ClipCaption.Lines(attempt), folder);
        var name = "clip-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        encoding = Task.Factory.StartNew(() =>
        {
            try { return Write(clip, w, h, figures, into, name); }
            finally { Recycle(clip); }
        }, CancellationToken.None, TaskCreationOptions.DenyChildAttach, EncodeScheduler);
    }

    private static string Write(List<byte[]> clip, int w, int h, string[] figures, string folder, string name)
    {
        foreach (var frame in clip) ClipCaption.Draw(frame, w, h, figures);
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name + ".gif");
        for (var n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{name}-{n}.gif");
        var temp = path + ".tmp";
        using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            GifEncoder.Write(file, w, h, clip, (int)MathF.Round(FrameInterval * 100f));
        File.Move(temp, path);
        return path;
    }

    private void FinishEncoding()
    {
        if (encoding is not { IsCompleted: true } done) return;
        encoding = null;
        Report(done);
        // The clip that finished may be an earlier replay's: this one's, asked for meanwhile, goes now.
        if (saveWanted && !taken && !recording && attempt is not null) StartEncoding();
    }

    private void Report(Task<string> done)
    {
        if (done.IsCompletedSuccessfully)
        {
            LastSaved = done.Result;
            toast.Show("clip saved to " + done.Result, 6f);
            Log.Info($"clip saved to {done.Result}");
            return;
        }
        var reason = done.Exception?.GetBaseException().Message ?? "cancelled";
        if (choice is not null)
        {
            choice.Failed++;
            choice.LastReason = reason;
        }
        toast.Show("the clip could not be saved: " + reason, 6f);
        Log.Error($"the clip could not be saved: {reason}");
    }
}
