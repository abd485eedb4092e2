/// <summary>
/// The player's own records beside the progress: the personal bests (bests.json) and a line per finished
/// attempt (history.jsonl), both in the data folder. Without a data folder they are kept in memory. A file
/// that cannot be written costs the record, never the attempt: the failure is logged once.
/// </summary>
public sealed class PlayerRecords
{
    private readonly string? directory;
    private readonly List<AttemptRecord> unsaved = new();
    private PersonalBests? bests;
    private bool writeFailureLogged;

    public PlayerRecords(string? directory) => this.directory = directory;

    /// <summary>The records of the running game's data folder.</summary>
    public static PlayerRecords ForCurrentRun() => new(Runtime.Current.Options.DataDirectory);

    private string? BestsPath => directory is null ? null : Path.Combine(directory, RecordFiles.BestsFileName);
    private string? HistoryPath => directory is null ? null : Path.Combine(directory, RecordFiles.HistoryFileName);

    public PersonalBests Bests => bests ??= LoadBests();

    /// <summary>An attempt was recorded (its figures are final).</summary>
    public event Action<AttemptRecord>? Recorded;

    /// <summary>
    /// Keeps <paramref name="attempt"/> in the history and the bests; true when its total beat the best total
    /// (the one best the popup marks: more hits or a greater height alone are kept without a badge).
    /// </summary>
    public bool Record(AttemptRecord attempt)
    {
        var totalBefore = Bests.BestTotal;
        var (after, beaten) = Bests.With(attempt);
        bests = after;
        if (directory is null) unsaved.Add(attempt);
        else
        {
            Try(() => RecordFiles.AppendHistory(HistoryPath!, attempt));
            if (beaten) Try(() => RecordFiles.WriteBests(BestsPath!, after));
        }
        Recorded?.Invoke(attempt);
        return after.BestTotal > totalBefore;
    }

    /// <summary>
    /// Puts <paramref name="corrected"/> in place of the attempt of the same time, recorded before (the x3 ad
    /// paid after the popup kept the plain total); true when the correction made its total the best.
    /// </summary>
    public bool Amend(AttemptRecord corrected)
    {
        corrected = corrected with { Amends = false };
        var totalBefore = Bests.BestTotal;
        var (after, beaten) = Bests.With(corrected);
        bests = after;
        if (directory is null) RecordFiles.Keep(unsaved, corrected with { Amends = true });
        else
        {
            Try(() => RecordFiles.AppendHistory(HistoryPath!, corrected with { Amends = true }));
            if (beaten) Try(() => RecordFiles.WriteBests(BestsPath!, after));
        }
        Recorded?.Invoke(corrected);
        return after.BestTotal > totalBefore;
    }

    public StatsSummary Summary()
    {
        if (directory is null) return StatsSummary.Of(unsaved, Bests, 0);
        var (history, skipped) = RecordFiles.ReadHistory(HistoryPath!);
        return StatsSummary.Of(history, Bests, skipped);
    }

    private PersonalBests LoadBests()
    {
        if (directory is null) return new PersonalBests();
        var missing = !File.Exists(BestsPath!);
        var read = RecordFiles.ReadBests(BestsPath!, out var problem);
        if (!missing && problem is null) return read;
        // The history holds every attempt: bests lost or broken are worked out again from it, so the next
        // attempt is not taken for a best it is not (and does not write the lower figures over them).
        var rebuilt = new PersonalBests();
        foreach (var attempt in RecordFiles.ReadHistory(HistoryPath!).Attempts) rebuilt = rebuilt.With(attempt).After;
        if (problem is not null) Log.Error($"personal bests taken from the history: {problem}");
        return rebuilt;
    }

    private void Try(Action write)
    {
        try
        {
            write();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (writeFailureLogged) return;
            writeFailureLogged = true;
            Log.Error($"records will not be saved: {e.Message}");
        }
    }
}
