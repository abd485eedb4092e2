namespace Engine;

/// <summary>Settings a runtime is created with.</summary>
public sealed record RuntimeOptions
{
    /// <summary>Where the preference file and the log live; null keeps preferences in memory and writes no log file.</summary>
    public string? DataDirectory { get; init; }
    public int? Seed { get; init; }
    /// <summary>Replaces the seeded generator's draws (tests): given n, returns a draw in [0, n).</summary>
    public Func<uint, uint>? RandomSource { get; init; }
    /// <summary>The log file's name inside <see cref="DataDirectory"/>.</summary>
    public string LogFileName { get; init; } = "engine.log";
    /// <summary>The log's first line when the runtime starts, before anything else is said (the game names its build there).</summary>
    public string? StartLine { get; init; }
    /// <summary>Folder of JSON resources; defaults to "Resources" beside the program.</summary>
    public string? ResourceDirectory { get; init; }
}
