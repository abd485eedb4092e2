namespace TestSupport;

/// <summary>Starting real processes of the game or of a test assembly, as the tests that kill them do.</summary>
public static class ChildProcesses
{
    /// <summary>The dotnet host running these tests, to start an assembly with `exec`.</summary>
    public static string DotnetHost()
    {
        var current = Environment.ProcessPath;
        if (current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet") return current;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
    }
}
