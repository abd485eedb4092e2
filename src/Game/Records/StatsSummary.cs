using System.Globalization;
using System.Text;

/// <summary>What the STATS panel and --stats show: attempts, money earned, the bests and the latest attempts.</summary>
public sealed record StatsSummary(int Attempts, long TotalEarned, PersonalBests Bests, IReadOnlyList<AttemptRecord> Latest, int SkippedLines)
{
    /// <summary>How many of the latest attempts are listed.</summary>
    public const int LatestShown = 10;

    public static StatsSummary Of(IReadOnlyList<AttemptRecord> history, PersonalBests bests, int skippedLines)
    {
        long earned = 0;
        foreach (var a in history) earned = earned > long.MaxValue - a.Reward ? long.MaxValue : earned + a.Reward;
        var latest = history.Skip(Math.Max(0, history.Count - LatestShown)).Reverse().ToArray();
        return new StatsSummary(history.Count, earned, bests, latest, skippedLines);
    }

    /// <summary>One attempt in a line: "12-25 14:03  height 9  hits 3  target  +41$".</summary>
    public static string Describe(AttemptRecord a) => string.Create(CultureInfo.InvariantCulture,
        $"{a.Time.ToLocalTime():MM-dd HH:mm}  height {a.Height}  hits {a.Hits}{(a.Target ? "  target" : "")}  +{a.Reward}$");

    /// <summary>The summary as plain text, for standard output.</summary>
    public string ToText()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"attempts: {Attempts}\n");
        text.Append(CultureInfo.InvariantCulture, $"total earned: {TotalEarned}$\n");
        text.Append(CultureInfo.InvariantCulture, $"best total: {Bests.BestTotal}$\n");
        text.Append(CultureInfo.InvariantCulture, $"most hits: {Bests.MostHits}\n");
        text.Append(CultureInfo.InvariantCulture, $"highest height: {Bests.HighestHeight}\n");
        if (SkippedLines > 0) text.Append(CultureInfo.InvariantCulture, $"unreadable history lines skipped: {SkippedLines}\n");
        if (Latest.Count > 0)
        {
            text.Append("latest attempts:\n");
            foreach (var a in Latest) text.Append("  ").Append(Describe(a)).Append('\n');
        }
        return text.ToString();
    }
}
