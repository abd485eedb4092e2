using Engine;
using RooftopDrop.Autoplay;

namespace RooftopDrop;

public static class Program
{
    public const string NoDisplayMessage = "no display: run with --headless, or under xvfb-run";
    public const string CannotStartTitle = "Rooftop Drop cannot go on";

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
            return 2;
        }

        var dataDirectory = options.DataDirectory ?? CommandLine.DefaultDataDirectory();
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
            if (!options.Headless) return RunWindow(options, runtimeOptions, adsSdk);
            using var host = new HeadlessHost(runtimeOptions);
            GameSetup.Install(host.Runtime, adsSdk);
            using var autoplay = StartAutoplay(options, host.Runtime);
            host.Runtime.Scenes.LoadNow(0);
            host.Run(options.Frames);
            return host.Runtime.AbortReason is not null ? 1 : Verdict(options, autoplay);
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

    /// <summary>Frames run when a screenshot is asked for without --frames: long enough for the scene to settle.</summary>
    public const int ScreenshotFrames = 60;

    // A content error names its file and field in one line; anything else keeps its trace for the log.
    private static string Stopped(Exception e) => e is ResourceException ? $"RooftopDrop stopped: {e.Message}" : $"RooftopDrop stopped: {e}";

    private static int RunWindow(CommandLine options, RuntimeOptions runtimeOptions, MaxSdkSettings? adsSdk)
    {
        using var runtime = new Runtime(runtimeOptions);
        // A size on the command line is for this run only; otherwise the window opens where the player left it.
        using var window = options.WindowSize is var (w, h)
            ? new WindowHost(runtime, w, h, GameSetup.WindowTitle, iconFile: GameSetup.IconFile) { RemembersPlacement = false }
            : new WindowHost(runtime, title: GameSetup.WindowTitle, placement: runtime.Settings.Window, iconFile: GameSetup.IconFile);
        // Only the played window opens the sound device: headless runs and window tests stay silent.
        AudioSystem.Of(runtime).UseBackend(new RaylibAudioBackend());
        var frames = options.Frames ?? (options.Screenshot is not null && options.Autoplay is null ? ScreenshotFrames : null);
        AutoplayRun? autoplay = null;
        try
        {
            string? failure;
            try
            {
                if (options.Demo) Demo.DemoScene.Install(runtime);
                else GameSetup.Install(runtime, adsSdk);
                autoplay = StartAutoplay(options, runtime);
                runtime.Scenes.LoadNow(0);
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
            if (options.Screenshot is not null && !window.Renderer.LastCaptureSaved)
            {
                Console.Error.WriteLine($"RooftopDrop: the screenshot could not be saved to {options.Screenshot}");
                return 1;
            }
            return Verdict(options, autoplay);
        }
        finally
        {
            autoplay?.Dispose();
        }
    }

    // The bot takes the input source over; its own choices follow the seed too, so a seeded run repeats.
    private static AutoplayRun? StartAutoplay(CommandLine options, Runtime runtime) =>
        options.Autoplay is { } attempts ? new AutoplayRun(runtime, attempts, options.Seed ?? 0, Console.Out) : null;

    private static int Verdict(CommandLine options, AutoplayRun? autoplay)
    {
        if (autoplay is null) return 0;
        if (autoplay.Failure is not null)
        {
            Console.Error.WriteLine($"RooftopDrop: autoplay failed: {autoplay.Failure}");
            return 1;
        }
        if (autoplay.Player.AttemptsFinished < options.Autoplay)
        {
            Console.Error.WriteLine($"RooftopDrop: autoplay stopped after {autoplay.Player.AttemptsFinished} of {options.Autoplay} attempts");
            return 1;
        }
        return 0;
    }
}
