/*
 * Checks which sounds the game plays, in which frame, how loud and where between left and right,
 * by installing a RecordingAudioBackend and reading back what it received. Menu tests drive a
 * MenuRig with the pointer. Whole-run tests use Attempts, which lets the autoplayer play and logs
 * game events beside the recorded sounds, so that both can be compared by frame number. Two tests
 * act directly on a loaded game, and one runs the program headless and reads its log. Where sounds
 * are recorded, Listen comes before the step or call under test.
 */
using RooftopDrop;
using RooftopDrop.Autoplay;

public sealed class SoundServiceTests
{
    private const string Height = MenuScreen.UpgradeHeightButton;
    private const string Item = MenuScreen.UpgradeItemButton;
    private const string ItemsButton = "Items Collection Button";

    /// <summary>
    /// Asserts that the backend was accepted, so a test cannot go on with a recorder that hears
    /// nothing.
    /// </summary>
    private static RecordingAudioBackend Listen(Runtime runtime)
    {
        var device = new RecordingAudioBackend();
        Assert.True(AudioSystem.Of(runtime).UseBackend(device));
        return device;
    }

    [Fact]
    public void The_menu_plays_its_music_and_a_locked_click_a_purchase_and_a_click_where_the_buttons_are()
    {
        using var rig = new MenuRig(d => d.Money = 300); // height (245) is affordable, the item (350) is not
        var device = Listen(rig.Host.Runtime);
        rig.Host.Step();
        Assert.NotNull(device.RunningLoop("Menu Music"));

        // The order matters to the expected list: 300 is short of 350, so the item's button
        // answers Locked, and it still covers 245, so the height's answers Purchase.
        rig.Click(Item);
        rig.Click(Height);
        rig.Click(ItemsButton);

        Assert.Equal(new[] { "Locked", "Purchase", "Click" }, device.PlayedClips);
        var pans = device.Plays.Select(p => p.Pan).ToArray();
        // The expected pan comes from each button's centre on screen, in the order of the clicks.
        var expected = new[] { Item, Height, ItemsButton }.Select(b => Audio.PanFromScreenX(MenuRig.Centre(rig.Part(b)).X)).ToArray();
        Assert.Equal(expected, pans);
        // Guards the comparison above, which would also hold if both sides were zero throughout.
        Assert.True(pans[1] < -0.3f, $"the height button is on the left, panned {pans[1]}");
    }

    [Fact]
    public void Taking_the_item_plays_the_grab_and_fades_the_music_out()
    {
        using var rig = new MenuRig();
        var device = Listen(rig.Host.Runtime);
        rig.Host.Step();

        // Pressed and not released: the grab has to sound on the press itself.
        rig.Input.PressAt(MenuRig.Centre(rig.Part(MenuScreen.InteractiveZone)));
        rig.Host.Step();
        var pressFrame = rig.Host.Runtime.Clock.FrameCount;

        var grab = Assert.Single(device.Plays);
        Assert.Equal(("Grab", pressFrame), (grab.Clip, grab.Frame));
        // The volume just after the grab is the baseline for the fade.
        var music = device.RunningLoop("Menu Music")!.Value.Volume;
        rig.Wait(SoundService.MusicFadeDuration / 2f);
        Assert.True(device.RunningLoop("Menu Music")!.Value.Volume < music, "the music did not fade");
        // The other half of the fade and a tenth of a second to spare. The loop must then have
        // stopped, not merely be inaudible.
        rig.Wait(SoundService.MusicFadeDuration / 2f + 0.1f);
        Assert.Null(device.RunningLoop("Menu Music"));
    }

    /// <summary>
    /// Plays whole attempts in the constructor and keeps the records for the test to read. Events
    /// come from the game's own callbacks and stored progress, never from the audio device, so
    /// comparing them with Device is a real check.
    /// </summary>
    private sealed class Attempts : IDisposable
    {
        public readonly GameTestHost Game;
        public readonly TestHost Test;
        public readonly RecordingAudioBackend Device;
        public readonly AutoplayRun Run;
        public readonly List<AttemptReport> Reports = new();
        /// <summary>What the game did, frame by frame, seen from outside the sounds.</summary>
        public readonly List<(int Frame, string What)> Events = new();
        /// <summary>
        /// One entry for each watched frame in which the wind loop is running, including its fade
        /// after the landing.
        /// </summary>
        public readonly List<(int Frame, float Speed, RecordingAudioBackend.LoopState Wind)> Wind = new();
        private IPhysicalObject? item;
        private (int hits, bool target, int money) last;

        /// <summary>Seed 1 is a run whose attempts hit obstacles (two or more).</summary>
        public Attempts(int attempts, int seed = 1)
        {
            // The scene is held back so that the recorder, the autoplayer and the report handler
            // are all in place before anything in it can happen.
            Game = new GameTestHost(new RuntimeOptions { Seed = seed }, load: false);
            Test = Game.Test;
            Device = Listen(Test.Runtime);
            Run = new AutoplayRun(Test.Runtime, attempts, seed, new StringWriter());
            Run.Player.AttemptFinished += Reports.Add;
            Game.Load();
            // The cap of 3600 frames per attempt turns a stuck run into a failed assertion below
            // instead of an endless loop.
            for (var frame = 0; frame < attempts * 3600 && !Run.Finished; frame++)
            {
                Test.Host.Step();
                Watch();
            }
            // Checked before Finished, so a run that broke shows its own failure first.
            Assert.Null(Run.Failure);
            Assert.True(Run.Finished);
        }

        private int Frame => Test.Runtime.Clock.FrameCount;

        private void Watch()
        {
            // Subscribes once to each new item. Without the reference check the handlers would
            // pile up every frame and each event would be logged many times.
            if (!ReferenceEquals(item, PhysicalObject.instance) && PhysicalObject.instance is PhysicalObject po)
            {
                item = po;
                po.onGrab += () => Events.Add((Frame, "grab"));
                // Ceasing to be kinematic is what counts as the throw; a change the other way is
                // ignored.
                po.onKinematicChanged += k => { if (!k) Events.Add((Frame, "throw")); };
                po.onDestroy += () => Events.Add((Frame, "landing"));
            }
            // Progress has no callback here, so it is read afresh after each step and compared
            // with the previous frame's.
            var data = new PlayerDataService();
            var now = (data.HitsCount, data.TargetDestroyed, data.Money);
            // Only a rise counts, so a reset to zero logs nothing. Two hits in one frame would log
            // a single event.
            if (now.HitsCount > last.hits) Events.Add((Frame, "hit"));
            if (now.TargetDestroyed && !last.target) Events.Add((Frame, "target"));
            if (now.Money > last.money) Events.Add((Frame, "paid"));
            last = now;
            if (Device.RunningLoop("Wind") is { } wind) Wind.Add((Frame, item!.GetVelocity().Length(), wind));
        }

        public int[] FramesOf(string what) => Events.Where(e => e.What == what).Select(e => e.Frame).ToArray();
        public int[] PlaysOf(string clip) => Device.Plays.Where(p => p.Clip == clip).Select(p => p.Frame).ToArray();

        public void Dispose()
        {
            // The autoplayer goes first, because it works on the runtime that the game's disposal
            // takes down.
            Run.Dispose();
            Game.Dispose();
        }
    }

    [Fact]
    public void Whole_attempts_sound_each_moment_in_the_frame_it_happens()
    {
        using var a = new Attempts(3);

        // Fixes the number of grabs first, so the comparison below cannot pass on two empty lists.
        Assert.Equal(3, a.FramesOf("grab").Length);
        // Comparing whole frame lists catches a missing sound, an extra one and one that is a
        // frame late.
        Assert.Equal(a.FramesOf("grab"), a.PlaysOf("Grab"));
        Assert.Equal(a.FramesOf("throw"), a.PlaysOf("Throw"));
        Assert.Equal(a.FramesOf("throw"), a.Device.LoopsStarted.Where(l => l.Clip == "Wind").Select(l => l.Frame));
        Assert.Equal(a.FramesOf("landing"), a.PlaysOf("Landing"));
        Assert.Equal(a.FramesOf("hit"), a.PlaysOf("Hit"));
        Assert.Equal(a.FramesOf("hit"), a.PlaysOf("Break"));
        // How many obstacles a flight meets hangs on the order the physics solves its contacts in: at least two.
        var hits = a.Reports.Sum(r => r.Hits);
        Assert.True(hits >= 2, $"the run hit {hits} obstacles");
        Assert.Equal(hits, a.PlaysOf("Hit").Length);
        // The popup pays in its state's routine, after the frame's ticks: the coins start with the next frame.
        Assert.Equal(a.FramesOf("paid").Select(f => f + 1), a.PlaysOf("Coins"));
        Assert.Equal(3, a.PlaysOf("Coins").Length);

        // Each attempt in order: grab, throw, landing, the popup's coins, the collect click.
        var order = a.Device.PlayedClips.Where(c => c is "Grab" or "Throw" or "Landing" or "Coins").ToArray();
        // Hit, Break and Click are filtered out, since the number of hits varies with the flight.
        Assert.Equal(Enumerable.Repeat(new[] { "Grab", "Throw", "Landing", "Coins" }, 3).SelectMany(x => x), order);
        var coins = a.PlaysOf("Coins");
        var grabs = a.PlaysOf("Grab");
        for (var i = 0; i < 3; i++)
        {
            // First throws if no click follows the coins, so the last attempt is checked too,
            // although it has no next grab to be compared with.
            var collect = a.Device.Plays.First(p => p.Frame > coins[i] && p.Clip == "Click");
            if (i < 2) Assert.True(collect.Frame < grabs[i + 1], "the collect click came after the next grab");
        }
    }

    [Fact]
    public void The_menu_music_plays_between_throws_and_is_gone_while_the_item_flies()
    {
        using var a = new Attempts(2);
        var musicStarts = a.Device.LoopsStarted.Where(l => l.Clip == "Menu Music").Select(l => l.Frame).ToArray();
        var musicStops = a.Device.LoopsStopped.Where(l => l.Clip == "Menu Music").Select(l => l.Frame).ToArray();
        var grabs = a.FramesOf("grab");
        var landings = a.FramesOf("landing");

        Assert.Equal(2, musicStarts.Length);
        // As many stops as starts: the music has not come back by the time the run ends.
        Assert.Equal(2, musicStops.Length);
        for (var i = 0; i < 2; i++)
        {
            Assert.True(musicStarts[i] < grabs[i], "no music before the throw");
            // The music may fade on into the flight, but it has to stop no later than the landing.
            Assert.InRange(musicStops[i], grabs[i], landings[i]);
            if (i > 0) Assert.True(musicStarts[i] > landings[i - 1], "the music came back before the attempt ended");
        }
    }

    [Fact]
    public void The_wind_rises_with_the_fall_speed_and_dies_away_after_the_landing()
    {
        using var a = new Attempts(1);
        var landing = a.FramesOf("landing").Single();
        // Frames from the landing on are left out, because there the wind fades and no longer
        // follows the speed.
        var falling = a.Wind.Where(w => w.Frame < landing).ToArray();
        Assert.NotEmpty(falling);
        foreach (var (_, speed, wind) in falling)
        {
            // How far the speed lies between silent and full, held to 0 to 1. A speed halfway
            // between gives 0.5, and so a pitch halfway between low and high.
            var k = Math.Clamp((speed - SoundService.WindSilentSpeed) / (SoundService.WindFullSpeed - SoundService.WindSilentSpeed), 0f, 1f);
            if (wind.Pitch == 1f) continue; // the frame it started, before any speed was read
            Assert.Equal(SoundService.WindLowPitch + (SoundService.WindHighPitch - SoundService.WindLowPitch) * k, wind.Pitch, 3);
        }
        Assert.All(falling, w => Assert.InRange(w.Wind.Volume, 0f, SoundService.WindMaxVolume + 1e-4f));
        var fast = falling.MaxBy(w => w.Speed);
        // Makes sure the run had a fast fall at all, without which the volume check below would
        // prove nothing.
        Assert.True(fast.Speed > 15f, $"the item never fell faster than {fast.Speed}");
        Assert.True(fast.Wind.Volume > 0.3f, $"the wind was at {fast.Wind.Volume} at the fastest fall");
        // It eases in from silence, however fast the throw, instead of stepping in.
        Assert.InRange(falling[0].Wind.Volume, 0f, SoundService.WindSmoothing + 1e-4f);
        var stop = Assert.Single(a.Device.LoopsStopped, l => l.Clip == "Wind");
        // The stop must come after the landing frame and within the fade counted at 60 frames a
        // second, with two frames to spare. A fade of half a second would allow 32 frames.
        Assert.InRange(stop.Frame - landing, 1, (int)(SoundService.WindFadeDuration * 60f) + 2);
    }

    [Fact]
    public void A_headless_game_opens_no_sound_device_and_says_nothing_of_sound()
    {
        var dir = Directory.CreateTempSubdirectory("rooftop-audio-").FullName;
        try
        {
            Log.ToStandardError = false;
            // Console output is shared by the whole process, so it is put back even if the run
            // fails, or later tests would lose theirs.
            var output = Console.Out;
            try
            {
                Console.SetOut(TextWriter.Null);
                Assert.Equal(0, Program.Main(new[] { "--headless", "--autoplay", "1", "--seed", "2", "--data-dir", dir }));
            }
            finally
            {
                Console.SetOut(output);
            }
            // The log's first line names the data folder, whose temporary name says "audio" itself.
            var log = File.ReadAllText(Path.Combine(dir, GameSetup.LogFileName)).Replace(Path.GetFullPath(dir), "DATA", StringComparison.Ordinal);
            Assert.DoesNotContain("audio", log, StringComparison.OrdinalIgnoreCase);
            Assert.DoesNotContain("silent", log, StringComparison.OrdinalIgnoreCase);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData(0, new[] { "Landing" })]
    [InlineData(1, new[] { "Landing", "Explosion" })] // the electric transformer goes off
    public void A_landing_bursts_where_the_item_stops_and_the_transformer_explodes_too(int item, string[] sounds)
    {
        using var level = new GameTestHost(needObservation: false, item: item);
        level.Host.Runtime.Prefs.SetInt(PlayerDataService.ItemLevelKey, 2);
        var device = Listen(level.Host.Runtime);
        level.Host.Step();
        var thrown = (PhysicalObject)PhysicalObject.instance;
        thrown.transform.position += new Vector3(-30f, 0f, 0f); // well left of the camera's view

        // No step follows, so the sounds must be played within this call.
        thrown.Destroy(true);

        Assert.Equal(sounds, device.PlayedClips);
        Assert.All(device.Plays, p => Assert.Equal(Audio.PanAt(thrown.GetDestroyPos()), p.Pan));
        // Rules out a centred pan, which the comparison above would accept if PanAt gave zero.
        Assert.All(device.Plays, p => Assert.True(p.Pan < 0f, $"panned {p.Pan}"));
    }

    [Fact]
    public void A_destroyed_target_and_each_counted_hit_sound_once()
    {
        using var level = new GameTestHost(needObservation: false);
        var device = Listen(level.Host.Runtime);
        level.Host.Step();
        var data = level.Services.PlayerDataService;

        data.HitsCount = 1;
        level.Host.Step();
        // The target and the second hit fall in the same frame, which fixes their order: Hit and
        // Break come before Target.
        data.TargetDestroyed = true;
        data.HitsCount = 2;
        level.Host.Step();
        // Nothing has changed since the last step, so this one must add no sound.
        level.Host.Step();
        data.HitsCount = 0; // a new flight starts counting again: nothing to hear
        level.Host.Step();

        Assert.Equal(new[] { "Hit", "Break", "Hit", "Break", "Target" }, device.PlayedClips);
        // Index 2 is the second Hit, after the first Hit and its Break. It is raised by one pitch
        // step over the normal 1.
        Assert.Equal(1f + SoundService.HitPitchStep, device.Plays[2].Pitch, 5); // the second hit a little higher
    }
}
