/// <summary>
/// Clips of real replays, headless: a stand-in renderer answers every grab request with a frame whose colour
/// tells the frame number, and the written GIF is walked block by block.
/// </summary>
public sealed class ClipRecorderTests
{
    /// <summary>
    /// Every rig here advances by this step, so 60 calls of Step make one second of game time; the
    /// step counts in the tests rest on that.
    /// </summary>
    private const float Delta = 1f / 60f;

    /// <summary>Answers the grab requests as a renderer does, a 60 x 100 frame a frame later.</summary>
    private sealed class StandInGrabs : EngineSystem
    {
        /// <summary>
        /// Set when a request was taken in one Draw and cleared when the next Draw answers it,
        /// which gives the one-frame delay.
        /// </summary>
        private bool pending;
        public int Delivered;

        public override void Draw()
        {
            // Supported is set here, in Draw, so the grabber does not learn of it from this system
            // until a frame has been drawn. A test that begins a replay by hand has to step once
            // first.
            var grabber = FrameGrabber.Of(Runtime);
            grabber.Supported = true;
            // The old request is answered before a new one is taken. The other order would deliver
            // a frame within the Draw that took its request, and the delay would be gone.
            if (pending)
            {
                pending = false;
                var frame = new byte[60 * 100 * 4];
                // All four channels get the frame number times 7, cut to a byte: frame 36 gives
                // 252 and frame 37 gives 259, which wraps to 3. As 7 is odd, a value comes back
                // only after 256 frames.
                Array.Fill(frame, (byte)(Delivered++ * 7));
                grabber.Deliver(60, 100, frame);
            }
            pending |= grabber.TakeRequest();
        }
    }

    /// <summary>
    /// Builds a level with one recorded flight ready to replay. With grabs false no system marks
    /// the grabber as supported, which is the case the last test needs. The caller owns the rig and
    /// must dispose it.
    /// </summary>
    private static (AttemptRig Rig, ClipRecorder Clips) Attempt(bool grabs)
    {
        var rig = new AttemptRig(Delta);
        if (grabs) rig.Host.Runtime.GetOrAddSystem<StandInGrabs>();
        rig.RecordFlight(240, t => new Vector3(0f, 40f - 9f * t, 20f));
        return (rig, rig.Level.Scene.Resolve<ClipRecorder>());
    }

    /// <summary>
    /// The folder may not exist before the first clip is written, and GetFiles would throw on a
    /// missing one, so that case counts as no clips.
    /// </summary>
    private static string[] Clips(AttemptRig rig) =>
        Directory.Exists(ClipsFolder(rig)) ? Directory.GetFiles(ClipsFolder(rig), "*.gif") : [];

    private static string ClipsFolder(AttemptRig rig) => Path.Combine(rig.Level.DataDirectory, ClipRecorder.FolderName);

    /// <summary>
    /// Tests the condition before each step, so one that already holds costs no step, and gives up
    /// after 1800 steps, 30 seconds of game time. The condition runs once more in the assertion, so
    /// a condition with side effects must stay true once it has been met.
    /// </summary>
    private static void StepUntil(AttemptRig rig, Func<bool> done, string what)
    {
        for (var i = 0; i < 60 * 30 && !done(); i++) rig.Host.Step();
        Assert.True(done(), what);
    }

    /// <summary>Frames and their size, from the GIF's own blocks.</summary>
    private static (int Width, int Height, int Frames) Walk(string path)
    {
        var b = File.ReadAllBytes(path);
        Assert.Equal("GIF89a", System.Text.Encoding.ASCII.GetString(b, 0, 6));
        // Two-byte numbers in a GIF are little-endian: 60 is stored as 3C 00.
        int width = b[6] | (b[7] << 8), height = b[8] | (b[9] << 8);
        // The signature and the screen descriptor take 13 bytes. If the top bit of byte 10 is set,
        // a global colour table of 3 bytes per entry follows, sized by the low three bits: 7 gives
        // 3 << 8 = 768 bytes, so the blocks start at 781.
        var at = 13 + ((b[10] & 0x80) != 0 ? 3 << ((b[10] & 7) + 1) : 0);
        var frames = 0;
        // Each sub-block is a length byte and that many bytes of data. A zero length ends the
        // chain, and the last increment steps over that zero.
        void SkipSubBlocks() { while (b[at] != 0) at += b[at] + 1; at++; }
        // 0x3B is the trailer that ends the file. A file cut short before it runs the index off
        // the array, so the test fails instead of counting what is there.
        while (b[at] != 0x3B)
        {
            // An extension has an introducer and a label, two bytes, before its sub-blocks.
            if (b[at] == 0x21) { at += 2; SkipSubBlocks(); }
            else if (b[at] == 0x2C)
            {
                frames++;
                var packed = b[at + 9];
                // Skips the 10-byte image descriptor, the local colour table if its flag is set,
                // and the one byte of LZW minimum code size that stands before the pixel data.
                at += 10 + ((packed & 0x80) != 0 ? 3 << ((packed & 7) + 1) : 0) + 1;
                SkipSubBlocks();
            }
            else Assert.Fail($"unexpected block 0x{b[at]:X2} at {at}");
        }
        return (width, height, frames);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("pad")]
    public void Asked_during_the_replay_the_clip_holds_both_passes_and_is_written_once_when_the_popup_shows(string by)
    {
        var (rig, clips) = Attempt(grabs: true);
        using var _ = rig;
        var replay = rig.NewReplay();
        rig.RunFromNextFrame(replay);
        rig.Host.StepFrames(30);
        Assert.True(clips.CanSave);
        // The pad has to be switched on before the loop, or its North button would be pressed on a
        // device that is not in use.
        if (by == "pad") rig.Input.SetGamepad(true);
        for (var ask = 0; ask < 2; ask++) // a second ask changes nothing
        {
            // Press and release each get a step of their own, so the second round is a new press
            // and not the first one still held down.
            if (by == "key") rig.Input.PressKey(Key.G); else rig.Input.PressPad(GamepadButton.North);
            rig.Host.Step();
            if (by == "key") rig.Input.ReleaseKey(Key.G); else rig.Input.ReleasePad(GamepadButton.North);
            rig.Host.Step();
        }
        Assert.Equal(ClipRecorder.SavingMessage, rig.Level.Scene.Resolve<Toast>().Message);
        rig.Host.StepFrames(60);
        Assert.Empty(Clips(rig)); // the figures are not known before the popup

        StepUntil(rig, () => clips.LastSaved is not null, "no clip was written");
        var clip = Assert.Single(Clips(rig));
        Assert.Equal(clip, clips.LastSaved);
        var (width, height, frames) = Walk(clip);
        Assert.Equal((60, 100), (width, height));
        // Two passes of the replay at 25 frames a second.
        Assert.InRange(frames, (int)(2 * ReplayState.PlaybackTime * 25) - 3, (int)(2 * ReplayState.PlaybackTime * 25) + 3);
        Assert.StartsWith("clip saved to ", rig.Level.Scene.Resolve<Toast>().Message);
        // Looks for a temporary file left beside the finished clip under the same name with .tmp
        // added.
        Assert.False(File.Exists(clip + ".tmp"));
    }

    [Fact]
    public void Asked_on_the_popup_the_clip_is_written_at_once_and_not_again_after_it_closed()
    {
        var (rig, clips) = Attempt(grabs: true);
        using var _ = rig;
        rig.RunFromNextFrame(rig.NewReplay());
        // The popup has no event to wait for here, so the test polls the scene's root objects by
        // name.
        StepUntil(rig, () => SceneManager.GetActiveScene().GetRootGameObjects().Any(g => g.name == EndGamePopupScreen.RootName), "no popup");
        var button = AttemptRig.Root(EndGamePopupScreen.RootName).transform.Find(EndGamePopupScreen.SaveClipButton)!;
        Assert.True(button.gameObject.activeSelf);
        // Runs the button's handler directly, without a pointer, so this covers what the button
        // does and not whether a press reaches it.
        button.GetComponent<Button>()!.onClick.Invoke();
        StepUntil(rig, () => clips.LastSaved is not null, "no clip was written");
        Assert.Single(Clips(rig));

        // With the window closed Save must be ignored. The 30 steps after it leave time for a
        // wrong second file to turn up before the count.
        clips.CloseSaveWindow();
        clips.Save();
        rig.Host.StepFrames(30);
        Assert.Single(Clips(rig));
    }

    [Fact]
    public void Once_the_clip_is_saved_the_popups_button_greys_out_and_another_ask_says_nothing()
    {
        var (rig, clips) = Attempt(grabs: true);
        using var _ = rig;
        rig.RunFromNextFrame(rig.NewReplay());
        StepUntil(rig, () => SceneManager.GetActiveScene().GetRootGameObjects().Any(g => g.name == EndGamePopupScreen.RootName), "no popup");
        var button = AttemptRig.Root(EndGamePopupScreen.RootName).transform.Find(EndGamePopupScreen.SaveClipButton)!.GetComponent<Button>()!;
        Assert.True(button.IsInteractable());
        rig.Input.PressKey(Key.G);
        rig.Host.Step();
        rig.Input.ReleaseKey(Key.G);
        rig.Host.Step();
        // The button goes grey on the ask itself, while the clip may still be on its way to disk.
        Assert.False(button.IsInteractable());
        StepUntil(rig, () => clips.LastSaved is not null, "no clip was written");
        var toast = rig.Level.Scene.Resolve<Toast>();
        Assert.StartsWith("clip saved to ", toast.Message);

        rig.Host.Step();
        Assert.False(clips.CanSave);
        Assert.False(button.IsInteractable());
        // Tries both ways in, the direct call and the key. Had either been taken, the toast would
        // have changed to the saving message and a second file could follow.
        clips.Save();
        rig.Input.PressKey(Key.G);
        rig.Host.Step();
        rig.Input.ReleaseKey(Key.G);
        rig.Host.StepFrames(30);
        Assert.StartsWith("clip saved to ", toast.Message);
        Assert.Single(Clips(rig));
    }

    [Fact]
    public void A_clip_asked_for_every_replay_that_cannot_be_written_is_counted_with_its_reason()
    {
        // The target is set before the level loads, and it names an existing file, so no folder
        // can be made there and the write has to fail.
        var rig = new AttemptRig(Delta, beforeLoad: game =>
        {
            var notAFolder = Path.Combine(game.DataDirectory, "not-a-folder");
            File.WriteAllText(notAFolder, "");
            ClipRecorder.SaveEveryReplayTo(game.Runtime, notAFolder);
        });
        using var _ = rig;
        rig.Host.Runtime.GetOrAddSystem<StandInGrabs>();
        rig.RecordFlight(240, t => new Vector3(0f, 40f - 9f * t, 20f));
        var clips = rig.Level.Scene.Resolve<ClipRecorder>();
        Assert.True(clips.SaveEveryReplay);
        // Failures are counted on the runtime, not on the recorder, so the count is read without
        // the scene. It starts at zero with no reason.
        Assert.Equal((0, null), ClipRecorder.FailedClips(rig.Host.Runtime));

        rig.RunFromNextFrame(rig.NewReplay());
        StepUntil(rig, () => ClipRecorder.FailedClips(rig.Host.Runtime).Count > 0, "the failed clip was not counted");
        Assert.Equal(1, ClipRecorder.FailedClips(rig.Host.Runtime).Count);
        Assert.NotNull(ClipRecorder.FailedClips(rig.Host.Runtime).LastReason);
        Assert.StartsWith("the clip could not be saved: ", rig.Level.Scene.Resolve<Toast>().Message);
        Assert.Null(clips.LastSaved);
    }

    [Fact]
    public void Under_an_overlay_opened_over_the_replay_G_and_Y_save_nothing_and_after_it_closes_G_does()
    {
        var (rig, clips) = Attempt(grabs: true);
        using var _ = rig;
        rig.RunFromNextFrame(rig.NewReplay());
        rig.Host.StepFrames(20);
        var overlay = new GameObject("Overlay");
        overlay.AddComponent<Modal>();
        rig.Host.Step();
        rig.Input.PressKey(Key.G);
        rig.Input.SetGamepad(true);
        rig.Input.PressPad(GamepadButton.North);
        rig.Host.Step();
        rig.Input.ReleaseKey(Key.G);
        rig.Input.ReleasePad(GamepadButton.North);
        rig.Host.Step();
        // The replay can still be saved after both presses, which shows that they were held back
        // by the overlay and not used up.
        Assert.True(clips.CanSave);
        Assert.NotEqual(ClipRecorder.SavingMessage, rig.Level.Scene.Resolve<Toast>().Message);

        overlay.SetActive(false);
        rig.Host.Step();
        rig.Input.PressKey(Key.G);
        rig.Host.Step();
        rig.Input.ReleaseKey(Key.G);
        rig.Host.Step();
        // CanSave turning false is the sign that this ask was taken, as a replay can be asked for
        // once.
        Assert.False(clips.CanSave);
        Assert.Equal(ClipRecorder.SavingMessage, rig.Level.Scene.Resolve<Toast>().Message);
    }

    /// <summary>Holds the encoding until the test lets it run, as a slow disk or a busy machine would.</summary>
    private sealed class HeldScheduler : TaskScheduler
    {
        private readonly List<Task> queued = new();
        protected override void QueueTask(Task task) { lock (queued) queued.Add(task); }
        /// <summary>
        /// Refusing to run inline keeps a thread that waits on a task from running it itself, so
        /// tasks run in RunAll and nowhere else.
        /// </summary>
        protected override bool TryExecuteTaskInline(Task task, bool taskWasPreviouslyQueued) => false;
        protected override IEnumerable<Task> GetScheduledTasks() { lock (queued) return queued.ToArray(); }

        /// <summary>
        /// Takes the queue under the lock but runs the tasks outside it. A task queued meanwhile
        /// stays for the next call and is not in the returned count.
        /// </summary>
        public int RunAll()
        {
            Task[] run;
            lock (queued) { run = queued.ToArray(); queued.Clear(); }
            foreach (var task in run) TryExecuteTask(task);
            return run.Length;
        }
    }

    [Fact]
    public void Every_replay_is_saved_even_when_the_last_clip_is_still_being_encoded_when_the_next_one_is_over()
    {
        var rig = new AttemptRig(Delta, beforeLoad: game =>
            ClipRecorder.SaveEveryReplayTo(game.Runtime, Path.Combine(game.DataDirectory, ClipRecorder.FolderName)));
        using var _ = rig;
        rig.Host.Runtime.GetOrAddSystem<StandInGrabs>();
        var clips = rig.Level.Scene.Resolve<ClipRecorder>();
        var records = rig.Level.Scene.Resolve<PlayerRecords>();
        var held = new HeldScheduler();
        clips.EncodeScheduler = held;
        rig.Host.Step(); // the stand-in renderer says it grabs
        try
        {
            // Drives the recorder by hand in the order a replay does: begin, frames, end, record
            // the figures, close the window. No encoding runs inside the loop, so the first clip
            // is still held when the second replay ends.
            for (var replay = 1; replay <= 2; replay++)
            {
                clips.BeginReplay();
                rig.Host.StepFrames(20);
                Assert.True(clips.FrameCount > 0);
                clips.EndReplay();
                records.Record(new AttemptRecord { Height = 9, Hits = replay, Reward = 10 * replay });
                clips.CloseSaveWindow();
                rig.Host.Step();
            }
            Assert.Equal(1, held.RunAll()); // the first clip: the second waits for it
            var ran = 0;
            // Adds up the runs because StepUntil evaluates this once more after it succeeds. That
            // last call may find an empty queue and return 0, but the sum stays above zero.
            StepUntil(rig, () => (ran += held.RunAll()) > 0, "the second replay's clip was dropped");
            StepUntil(rig, () => Clips(rig).Length == 2, "the second clip was not written");
        }
        finally
        {
            // Runs whatever is still held, even after a failed assertion, so no clip is left
            // waiting when the rig is disposed.
            held.RunAll();
            rig.Host.Step();
        }
        Assert.Equal((0, null), ClipRecorder.FailedClips(rig.Host.Runtime));
    }

    [Fact]
    public void Without_frames_to_grab_the_buttons_hide_and_nothing_is_written()
    {
        var (rig, clips) = Attempt(grabs: false);
        using var _ = rig;
        rig.RunFromNextFrame(rig.NewReplay());
        rig.Host.StepFrames(10);
        Assert.False(AttemptRig.Root("Replay Screen").transform.Find(ClipRecorder.ReplaySaveButton)!.gameObject.activeSelf);
        Assert.False(clips.CanSave);
        clips.Save();
        // The popup has to come even though nothing could be recorded and Save was called in vain.
        StepUntil(rig, () => SceneManager.GetActiveScene().GetRootGameObjects().Any(g => g.name == EndGamePopupScreen.RootName), "no popup");
        rig.Host.StepFrames(30);
        Assert.Empty(Clips(rig));
        Assert.Equal(0, clips.FrameCount);
    }
}
