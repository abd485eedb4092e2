using Engine;

namespace RooftopDrop;

public static class Program
{
    public static int Main(string[] args)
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

        var runtimeOptions = new RuntimeOptions
        {
            DataDirectory = options.DataDirectory ?? CommandLine.DefaultDataDirectory(),
            Seed = options.Seed,
        };
        try
        {
            using var host = new HeadlessHost(runtimeOptions);
            GameSetup.Install(host.Runtime);
            host.Runtime.Scenes.LoadNow(0);
            host.Run(options.Frames);
            return 0;
        }
        catch (Exception e)
        {
            Log.Error($"RooftopDrop stopped: {e}");
            return 1;
        }
        finally
        {
            Log.CloseFile();
        }
    }
}
