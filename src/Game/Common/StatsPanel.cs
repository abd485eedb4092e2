using System.Globalization;

/// <summary>
/// The STATS panel: attempts, money earned, the personal bests and the last attempts, read from the records
/// when it opens. Opened from the menu; Escape, the pad's B or the back button close it.
/// </summary>
public class StatsPanel : Behaviour
{
    public const string ResPath = "UI/StatsPanel";
    public const string CardName = "Card";
    public const string SummaryTextName = "Summary Text";
    public const string LatestTextName = "Latest Text";
    public const string CloseButtonName = "Close Button";
    public const string NoAttemptsYet = "no attempts yet";

    private Action? onClosed;
    private bool closed;

    /// <summary>Opens the panel over everything with <paramref name="records"/>' figures; <paramref name="onClosed"/> runs once when it closes.</summary>
    public static StatsPanel Open(PlayerRecords records, Action? onClosed = null)
    {
        var go = EngineObject.Instantiate(Resources.Load<Template>(ResPath));
        var panel = go.GetComponent<StatsPanel>() ?? throw new InvalidOperationException($"the template '{ResPath}' has no StatsPanel");
        panel.onClosed = onClosed;
        panel.Show(records.Summary());
        return panel;
    }

    public bool IsOpen => !closed && gameObject.IsAlive();

    private Transform Card => transform.Find(CardName) ?? throw new InvalidOperationException($"the stats panel has no '{CardName}'");

    protected override void Awake()
    {
        // Owns the pointer, keys and pad while it shows: nothing behind it reacts.
        if (GetComponent<Modal>() is null) gameObject.AddComponent<Modal>();
        Part<Button>(CloseButtonName).onClick.AddListener(Close);
        Part<FocusGroup>("").onCancel = Close;
    }

    /// <summary>Closes the panel (once) and tells whoever opened it.</summary>
    public void Close()
    {
        if (closed) return;
        closed = true;
        Destroy(gameObject);
        onClosed?.Invoke();
    }

    private void Show(StatsSummary summary)
    {
        var b = summary.Bests;
        Part<Text>(SummaryTextName).text = string.Create(CultureInfo.InvariantCulture,
            $"ATTEMPTS  {summary.Attempts}\nEARNED  {summary.TotalEarned}$\nBEST TOTAL  {b.BestTotal}$\nMOST HITS  {b.MostHits}\nHIGHEST  {b.HighestHeight}");
        Part<Text>(LatestTextName).text = summary.Latest.Count == 0
            ? NoAttemptsYet
            : string.Join("\n", summary.Latest.Select(StatsSummary.Describe));
    }

    private T Part<T>(string path) where T : class
    {
        var at = path.Length == 0 ? Card : Card.Find(path) ?? throw new InvalidOperationException($"the stats panel has no '{path}'");
        return at.GetComponent<T>() ?? throw new InvalidOperationException($"'{path}' on the stats panel has no {typeof(T).Name}");
    }
}
