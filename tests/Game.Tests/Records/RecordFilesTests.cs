/// <summary>
/// Checks how attempts and personal bests are kept on disk, from the file functions in RecordFiles
/// up to PlayerRecords, which combines them. The history is a text file with one JSON attempt per
/// line that is appended to, and the bests are one small JSON file that can be worked out again
/// from the history. Tests damage, delete or replace these files and then read them back, often
/// through a second PlayerRecords on the same folder that stands for the next run. The test class
/// works in a fresh temporary folder, deleted on Dispose.
/// </summary>
public sealed class RecordFilesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the random name keeps cases from seeing
    /// each other's files.
    /// </summary>
    private readonly string directory = Path.Combine(Path.GetTempPath(), "rooftop-records-" + Guid.NewGuid().ToString("N"));

    public RecordFilesTests() => Directory.CreateDirectory(directory);

    public void Dispose() => Directory.Delete(directory, recursive: true);

    private string History => Path.Combine(directory, RecordFiles.HistoryFileName);
    private string BestsFile => Path.Combine(directory, RecordFiles.BestsFileName);

    /// <summary>
    /// The hits double as the seconds of the time, so attempts with different hits have different
    /// times; hits must stay within 0 to 59 or the date constructor throws.
    /// </summary>
    private static AttemptRecord Attempt(int hits, long reward, int height = 9) =>
        new() { Time = new DateTimeOffset(2026, 12, 25, 10, 0, hits, TimeSpan.Zero), Seed = 7, Height = height, Item = "Donut", Hits = hits, Reward = reward, MoneyAfter = (int)reward };

    [Fact]
    public void Broken_lines_are_skipped_and_counted_and_every_other_line_is_kept()
    {
        RecordFiles.AppendHistory(History, Attempt(1, 10));
        // Three bad lines: no JSON, a wrong type and a negative count. The empty line after them
        // is not counted, so with the torn line below the total is 4.
        File.AppendAllText(History, "not json\n{\"height\":\"tall\"}\n{\"hits\":-3}\n\n");
        RecordFiles.AppendHistory(History, Attempt(2, 20));
        // A line cut short by a crash at the very end, with no newline after it.
        File.AppendAllText(History, "{\"time\":\"2026-12-25T10:00:00Z\",\"hei");
        // The append has to start a new line after the torn one. Glued to it, this attempt would
        // be lost as well.
        RecordFiles.AppendHistory(History, Attempt(3, 30));

        var (attempts, skipped) = RecordFiles.ReadHistory(History);

        Assert.Equal([1, 2, 3], attempts.Select(a => a.Hits));
        Assert.Equal(4, skipped);
        Assert.Equal(Attempt(3, 30), attempts[2]);
    }

    /// <summary>
    /// The cases fail in different ways: bad syntax, an array instead of an object, a value out of
    /// range, and valid JSON that holds no object. None may throw; each gives default bests and a
    /// problem text.
    /// </summary>
    [Theory]
    [InlineData("{ broken")]
    [InlineData("[1, 2]")]
    [InlineData("{\"bestTotal\": -5}")]
    [InlineData("null")]
    public void An_unreadable_bests_file_starts_the_bests_over_and_says_why(string content)
    {
        File.WriteAllText(BestsFile, content);
        var bests = RecordFiles.ReadBests(BestsFile, out var problem);
        Assert.Equal(new PersonalBests(), bests);
        Assert.NotNull(problem);
    }

    [Fact]
    public void A_device_in_place_of_the_files_is_not_read_and_costs_nothing_else()
    {
        if (!OperatingSystem.IsLinux()) return;
        // This device never reaches an end, so a reader that tried to take in the whole file would
        // not return.
        File.CreateSymbolicLink(BestsFile, "/dev/zero");
        File.CreateSymbolicLink(History, "/dev/zero");
        Assert.Equal(new PersonalBests(), RecordFiles.ReadBests(BestsFile, out var problem));
        Assert.NotNull(problem);
        var (attempts, skipped) = RecordFiles.ReadHistory(History);
        Assert.Empty(attempts);
        // The unread history counts as a single skipped entry.
        Assert.Equal(1, skipped);
    }

    [Fact]
    public void Bests_are_replaced_whole_and_read_back_with_comments_and_trailing_commas()
    {
        RecordFiles.WriteBests(BestsFile, new PersonalBests { BestTotal = 120, MostHits = 4, HighestHeight = 30 });
        Assert.Equal(new PersonalBests { BestTotal = 120, MostHits = 4, HighestHeight = 30 }, RecordFiles.ReadBests(BestsFile, out var problem));
        Assert.Null(problem);
        // No temporary file may be left beside the bests once the write is done.
        Assert.False(File.Exists(BestsFile + ".tmp"));

        // HighestHeight is absent here and keeps its default, which the expected value leaves
        // unset too.
        File.WriteAllText(BestsFile, "{ // hand-edited\n \"bestTotal\": 9, \"mostHits\": 1, }");
        Assert.Equal(new PersonalBests { BestTotal = 9, MostHits = 1 }, RecordFiles.ReadBests(BestsFile, out _));
    }

    /// <summary>
    /// With() raises each best on its own and returns true if any of them rose: 5 hits against 3 is
    /// enough although the total of 40 is below 100. PlayerRecords.Record is stricter and reports
    /// only a greater total.
    /// </summary>
    [Fact]
    public void An_attempt_beats_the_bests_it_passes_and_nothing_when_it_only_equals_them()
    {
        var bests = new PersonalBests { BestTotal = 100, MostHits = 3, HighestHeight = 20 };
        Assert.Equal((bests, false), bests.With(Attempt(3, 100, 20)));
        Assert.Equal((bests with { MostHits = 5 }, true), bests.With(Attempt(5, 40, 9)));
        Assert.Equal((bests with { BestTotal = 101, HighestHeight = 21 }, true), bests.With(Attempt(0, 101, 21)));
    }

    [Fact]
    public void Records_keep_the_bests_across_runs_and_the_summary_lists_the_latest_first()
    {
        var first = new PlayerRecords(directory);
        Assert.True(first.Record(Attempt(2, 50)));
        Assert.False(first.Record(Attempt(1, 30)));

        // A second instance on the same folder can know the bests only from the files.
        var next = new PlayerRecords(directory);
        Assert.Equal(new PersonalBests { BestTotal = 50, MostHits = 2, HighestHeight = 9 }, next.Bests);
        // Rewards run from 10 to 21, all below 50, so the best total stays. They add 186 to the
        // first 80, which makes 266 earned over 14 attempts.
        for (var i = 0; i < 12; i++) next.Record(Attempt(i % 3, 10 + i));

        var summary = next.Summary();
        Assert.Equal(14, summary.Attempts);
        Assert.Equal(50 + 30 + Enumerable.Range(0, 12).Sum(i => 10 + i), summary.TotalEarned);
        Assert.Equal(StatsSummary.LatestShown, summary.Latest.Count);
        // The last one recorded, i = 11, has reward 10 + 11 = 21. Several attempts share the same
        // time, so time alone would not settle the order.
        Assert.Equal(21, summary.Latest[0].Reward);
        Assert.Contains("attempts: 14", summary.ToText());
    }

    /// <summary>
    /// Null stands for a missing bests file. The expected bests mix both attempts: the total from
    /// the second, hits and height from the first.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ broken")]
    [InlineData("{\"bestTotal\": -5}")]
    public void Bests_lost_or_broken_are_worked_out_again_from_the_history_and_a_lower_attempt_beats_none(string? content)
    {
        RecordFiles.AppendHistory(History, Attempt(4, 90, height: 12));
        RecordFiles.AppendHistory(History, Attempt(1, 120));
        if (content is not null) File.WriteAllText(BestsFile, content);

        var records = new PlayerRecords(directory);
        Assert.Equal(new PersonalBests { BestTotal = 120, MostHits = 4, HighestHeight = 12 }, records.Bests);
        Assert.False(records.Record(Attempt(2, 60)));
        // An attempt that beats nothing writes no bests, so the file stays missing or keeps its
        // broken content.
        if (content is null) Assert.False(File.Exists(BestsFile));
        else Assert.Equal(content, File.ReadAllText(BestsFile));
    }

    [Fact]
    public void Only_a_greater_total_counts_as_a_new_best_and_the_other_bests_are_kept_all_the_same()
    {
        var records = new PlayerRecords(directory);
        Assert.True(records.Record(Attempt(1, 100)));
        // False although hits and height rise, because the total of 40 is below 100; both must
        // still reach the file.
        Assert.False(records.Record(Attempt(6, 40, height: 30)));
        Assert.Equal(new PersonalBests { BestTotal = 100, MostHits = 6, HighestHeight = 30 }, RecordFiles.ReadBests(BestsFile, out _));
        Assert.True(records.Record(Attempt(0, 101)));
    }

    /// <summary>
    /// The correction repeats its attempt's time and other fields and changes only the money. It
    /// must replace the 40 and not add to it: 120 + 50 = 170 over two attempts.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_correction_takes_the_place_of_its_attempt_in_the_history_and_the_bests(bool onDisk)
    {
        var records = new PlayerRecords(onDisk ? directory : null);
        records.Record(Attempt(1, 40));
        records.Record(Attempt(2, 50));
        Assert.True(records.Amend(Attempt(1, 40) with { Reward = 120, MoneyAfter = 170 }));

        Assert.Equal(120, records.Bests.BestTotal);
        var summary = records.Summary();
        Assert.Equal((2, 170L), (summary.Attempts, summary.TotalEarned));
        if (!onDisk) return;
        var (history, skipped) = RecordFiles.ReadHistory(History);
        Assert.Equal(0, skipped);
        // The corrected attempt keeps its first place in the order, and the attempts read back do
        // not carry the Amends mark.
        Assert.Equal([Attempt(1, 40) with { Reward = 120, MoneyAfter = 170 }, Attempt(2, 50)], history);
        // Bests lost are worked out again with the corrected total.
        File.Delete(BestsFile);
        Assert.Equal(120, new PlayerRecords(directory).Bests.BestTotal);
    }

    /// <summary>
    /// With no earlier line to replace, the amending line is kept as an attempt of its own, its
    /// mark cleared on reading.
    /// </summary>
    [Fact]
    public void A_correction_whose_attempt_line_was_lost_stands_for_the_attempt()
    {
        RecordFiles.AppendHistory(History, Attempt(3, 30));
        RecordFiles.AppendHistory(History, Attempt(4, 90) with { Amends = true });
        var (history, _) = RecordFiles.ReadHistory(History);
        Assert.Equal([Attempt(3, 30), Attempt(4, 90)], history);
    }

    [Fact]
    public void Without_a_data_folder_the_records_live_in_memory()
    {
        var records = new PlayerRecords(null);
        records.Record(Attempt(1, 10));
        Assert.Equal(1, records.Summary().Attempts);
        Assert.Equal(10, records.Bests.BestTotal);
    }
}
