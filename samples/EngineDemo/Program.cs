/*
 * Reads the options, starts the engine with a window and sound, loads the demo scene and runs it,
 * saving the last frame if asked. Main returns 2 for options it cannot read, before any window
 * opens, and 1 when there is no display, the screenshot fails or the runtime reports an abort
 * reason.
 */
using System.Globalization;
using Engine;

namespace EngineDemo;

public static class Program
{
    private const string Usage = """
        usage: EngineDemo [options]
          --frames N            stop after N frames
          --screenshot FILE     save the last frame as PNG, then exit (60 frames without --frames)
        """;

    public static int Main(string[] args)
    {
        int? frames = null;
        string? screenshot = null;
        for (var i = 0; i < args.Length; i++)
        {
            // Null when the option is the last argument, so both guards below fail and the option
            // itself is reported as unreadable.
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                // NumberStyles.None admits digits alone: "60" passes, while "-5", "+5" and " 5" do
                // not parse and "0" fails the n > 0 test.
                case "--frames" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0:
                    frames = n;
                    // Steps over the value, which the loop would otherwise read as an option.
                    i++;
                    break;
                case "--screenshot" when !string.IsNullOrWhiteSpace(value):
                    screenshot = value;
                    i++;
                    break;
                default:
                    Console.Error.WriteLine($"EngineDemo: cannot read '{args[i]}'");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }

        try
        {
            // No data directory: the demo keeps its settings in memory and leaves no log or window place behind.
            using var runtime = new Runtime();
            // Declared after the runtime, so it is disposed before the runtime it uses.
            using var window = new WindowHost(runtime, title: "Engine demo");
            AudioSystem.Of(runtime).UseBackend(new RaylibAudioBackend());
            DemoScene.Install(runtime);
            runtime.Scenes.LoadNow(DemoScene.SceneNumber);
            // A given frame count wins; a screenshot alone means 60 frames, and neither passes
            // null, for no limit.
            window.Run(frames ?? (screenshot is null ? null : 60), screenshot);
            if (screenshot is not null && !window.Renderer.LastCaptureSaved)
            {
                Console.Error.WriteLine($"EngineDemo: the screenshot could not be saved to {screenshot}");
                return 1;
            }
            return runtime.AbortReason is null ? 0 : 1;
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine($"EngineDemo: no display: run it on a desktop, or under xvfb-run ({e.Message})");
            return 1;
        }
    }
}
