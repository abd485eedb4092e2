using Engine;
using RooftopDrop.Autoplay;

namespace RooftopDrop;

public static class Program
{
    public const string NoDisplayMessage = "no display: run with --headless, or under xvfb-run";
    public const string CannotStartTitle = "Rooftop Drop cannot go on";

    /// <summary>What a second copy of the game on the same data folder says before it exits 1.</summary>
    public static string AlreadyRunningMessage(string dataDirectory) => $"Rooftop Drop is already running with data folder {dataDirectory}";

    public static int Main(string[] args) => Run(args);

    /// <summary>The whole run; <paramref name="resourceDirectory"/> replaces the JSON assets beside the program (tests).</summary>
    internal static int Run(IReadOnlyList<string> args, string? resourceDirectory = null)
    {
        CommandLine options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"RooftopDrop: {e.Message}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.Stats)
        {
            var folder = options.DataDirectory ?? CommandLine.DefaultDataDirectory();
            // A file given for the folder holds no records: zeros would read as a player who never played.
            if (File.Exists(folder))
            {
                Console.Error.WriteLine($"RooftopDrop: the data folder {folder} is a file, not a folder");
                return 1;
            }
            Console.Write(new PlayerRecords(folder).Summary().ToText());
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine(GameVersion.Text);
            return 0;
        }

        // A bad settings file for the stand-in ads SDK is a bad command line: said before anything starts.
        MaxSdkSettings? adsSdk = null;
        try
        {
            if (options.AdsSdkSettings is { } file) adsSdk = MaxSdkSettings.FromFile(file);
        }
        catch (InvalidDataException e)
        {
            Console.Error.WriteLine($"RooftopDrop: {e.Message}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        // The clips' folder is made before the first attempt: a path that cannot hold them is said at once, not after every replay.
        if (options.ClipsDirectory is { } clipsFolder && ClipsFolderProblem(clipsFolder) is { } problem)
        {
            Console.Error.WriteLine($"RooftopDrop: --clips {clipsFolder}: {problem}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }

        // Registered before anything is loaded, so a signal during the start still ends it with a save.
        using var signals = new ShutdownSignals();
        var dataDirectory = options.DataDirectory ?? CommandLine.DefaultDataDirectory();
        // Two copies on one folder would each save over the other's earnings: the second one stops, touching nothing.
        if (!DataDirectoryLock.TryAcquire(dataDirectory, out var dataLock)) return AlreadyRunning(options, dataDirectory);
        using var heldLock = dataLock;

        var runtimeOptions = new RuntimeOptions
        {
            DataDirectory = dataDirectory,
            StartLine = GameVersion.StartLine(dataDirectory),
            Seed = options.Seed,
            LogFileName = GameSetup.LogFileName,
            ResourceDirectory = resourceDirectory,
        };
        try
        {
            if (!options.Headless) return RunWindow(options, runtimeOptions, adsSdk, signals);
            if (options.ClipsDirectory is not null) return RunOffscreen(options, runtimeOptions, adsSdk, signals);
            var prepared = ContentPreparation.Start();
            using var host = new HeadlessHost(runtimeOptions);
            signals.Attach(host.Runtime);
            prepared.ReadContentAhead(host.Runtime);
            GameSetup.Install(host.Runtime, adsSdk, prepared);
            using var autoplay = StartAutoplay(options, host.Runtime);
            if (!host.Runtime.QuitRequested) host.Runtime.Scenes.LoadNow(0);
            host.Run(options.Frames);
            return host.Runtime.AbortReason is not null ? 1 : Verdict(options, autoplay, signals, host.Runtime);
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine($"RooftopDrop: {NoDisplayMessage} ({e.Message})");
            return 1;
        }
        catch (Exception e)
        {
            Log.Fatal(Stopped(e));
            return 1;
        }
        finally
        {
            Log.CloseFile();
        }
    }

    private static string? ClipsFolderProblem(string folder)
    {
        if (File.Exists(folder)) return "is a file, not a folder";
        try
        {
            Directory.CreateDirectory(folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"the folder cannot be made: {e.Message}";
        }
    }

    /// <summary>Frames run when a screenshot is asked for without --frames: long enough for the scene to settle.</summary>
    public const int ScreenshotFrames = 60;

    // A content error names its file and field in one line; anything else keeps its trace for the log.
    private static string Stopped(Exception e) => e is ResourceException ? $"RooftopDrop stopped: {e.Message}" : $"RooftopDrop stopped: {e}";

    private static int AlreadyRunning(CommandLine options, string dataDirectory)
    {
        var message = AlreadyRunningMessage(dataDirectory);
        Console.Error.WriteLine($"RooftopDrop: {message}");
        if (options.Headless) return 1;
        // The window tells a player who started it from a menu; it keeps nothing, so the folder is not touched.
        try
        {
            using var runtime = new Runtime(new RuntimeOptions());
            using var window = new WindowHost(runtime, title: GameSetup.WindowTitle) { RemembersPlacement = false };
            window.ShowMessage(CannotStartTitle, message, options.Frames ?? (options.Screenshot is not null ? ScreenshotFrames : null), options.Screenshot);
        }
        catch (NoDisplayException)
        {
            // Said on standard error already.
        }
        return 1;
    }

    private static int RunWindow(CommandLine options, RuntimeOptions runtimeOptions, MaxSdkSettings? adsSdk, ShutdownSignals signals)
    {
        // The start's pure data work (painting, reading the content, compiling the drawing's hot code) goes on beside
        // the window's opening, which keeps this thread waiting on the display and OpenGL.
        var prepared = ContentPreparation.Start();
        HotCode.CompileInBackground();
        using var runtime = new Runtime(runtimeOptions);
        signals.Attach(runtime);
        // Even the resources' configuring is left to a worker: nothing on this thread touches them before the join below.
        var contentAhead = Task.Run(() => prepared.ReadContentAhead(runtime));
        // A size on the command line is for this run only; otherwise the window opens where the player left it.
        using var window = options.WindowSize is var (w, h)
            ? new WindowHost(runtime, w, h, GameSetup.WindowTitle, iconFile: GameSetup.IconFile) { RemembersPlacement = false }
            : new WindowHost(runtime, title: GameSetup.WindowTitle, placement: runtime.Settings.Window, iconFile: GameSetup.IconFile);
        // Only the played window opens the sound device: headless runs and window tests stay silent.
        AudioSystem.Of(runtime).UseBackend(new RaylibAudioBackend());
        // The built-in player plays on whatever window has the focus: a pause on its loss would hold it for ever.
        if (options.Autoplay is not null) window.FollowsFocus = false;
        var frames = options.Frames ?? (options.Screenshot is not null && options.Autoplay is null ? ScreenshotFrames : null);
        AutoplayRun? autoplay = null;
        try
        {
            string? failure;
            try
            {
                contentAhead.GetAwaiter().GetResult();
                GameSetup.Install(runtime, adsSdk, prepared);
                autoplay = StartAutoplay(options, runtime);
                if (options.ClipsDirectory is { } clips) ClipRecorder.SaveEveryReplayTo(runtime, clips);
                if (!runtime.QuitRequested) runtime.Scenes.LoadNow(0);
                window.Run(frames, options.Screenshot);
                failure = runtime.AbortReason;
            }
            catch (Exception e)
            {
                Log.Fatal(Stopped(e));
                failure = e is ResourceException ? e.Message : $"{e.GetType().Name}: {e.Message}";
            }
            if (failure is not null)
            {
                // The player reads it on screen; the bot's runs end at once unless they count frames.
                if (autoplay is null || frames is not null) window.ShowMessage(CannotStartTitle, failure, frames, options.Screenshot);
                return 1;
            }
            if (options.Screenshot is not null && !window.Renderer.LastCaptureSaved && !signals.Received)
            {
                Console.Error.WriteLine($"RooftopDrop: the screenshot could not be saved to {options.Screenshot}");
                return 1;
            }
            return Verdict(options, autoplay, signals, runtime);
        }
        finally
        {
            autoplay?.Dispose();
        }
    }

    /// <summary>A headless run that makes clips: the frames are drawn into a window never shown, at a fixed step.</summary>
    private static int RunOffscreen(CommandLine options, RuntimeOptions runtimeOptions, MaxSdkSettings? adsSdk, ShutdownSignals signals)
    {
        using var runtime = new Runtime(runtimeOptions);
        signals.Attach(runtime);
        using var window = new WindowHost(runtime, title: GameSetup.WindowTitle, hidden: true) { RemembersPlacement = false, Uncapped = true, FixedDelta = 1f / 60f };
        ClipRecorder.SaveEveryReplayTo(runtime, options.ClipsDirectory!);
        GameSetup.Install(runtime, adsSdk);
        using var autoplay = StartAutoplay(options, runtime);
        if (!runtime.QuitRequested) runtime.Scenes.LoadNow(0);
        window.Run(options.Frames);
        return runtime.AbortReason is not null ? 1 : Verdict(options, autoplay, signals, runtime);
    }

    // The bot takes the input source over; its own choices follow the seed too, so a seeded run repeats.
    private static AutoplayRun? StartAutoplay(CommandLine options, Runtime runtime) =>
        options.Autoplay is { } attempts ? new AutoplayRun(runtime, attempts, options.Seed ?? 0, Console.Out) : null;

    private static int Verdict(CommandLine options, AutoplayRun? autoplay, ShutdownSignals signals, Runtime runtime)
    {
        if (autoplay is null) return 0;
        if (autoplay.Failure is not null)
        {
            Console.Error.WriteLine($"RooftopDrop: autoplay failed: {autoplay.Failure}");
            return 1;
        }
        // Stopped by a signal, the bot's run ends early as a player's would: saved, and not a failure.
        if (autoplay.Player.AttemptsFinished < options.Autoplay && !signals.Received)
        {
            Console.Error.WriteLine($"RooftopDrop: autoplay stopped after {autoplay.Player.AttemptsFinished} of {options.Autoplay} attempts");
            return 1;
        }
        // Clips were asked for: one that was not written is a failed run, not a line lost in the log.
        var (failedClips, reason) = ClipRecorder.FailedClips(runtime);
        if (failedClips > 0)
        {
            Console.Error.WriteLine($"RooftopDrop: {failedClips} clip(s) could not be saved to {options.ClipsDirectory}: {reason}");
            return 1;
        }
        return 0;
    }
}
