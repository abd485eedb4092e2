/*
 * Settles a finished attempt: EndEnter computes the reward from the tower's height, the hits, the
 * money level and the target, adds it to the balance and records it, and only then builds the
 * popup. Execute reveals the amounts step by step while a held reload of scene 0 runs behind them,
 * then waits for buttonClicked, which the button handlers set. The x3 path goes through an ad
 * whose callbacks pay the extra and then collect. No exit request is raised: Exit lets the loaded
 * scene replace this one, so the cleanup happens there and not in EndExit.
 */
using System.Collections;
using System.Globalization;
using Microsoft.Extensions.DependencyInjection;

/// <summary>The end of an attempt: pays the reward, shows the popup and swaps in the reloaded scene on collect.</summary>
public class EndGameState : IState
{
    public const float Delay = 0.2f;
    public const float ShowNextElementsDelay = 0.5f;
    /// <summary>Seconds from the collect click to the scene change.</summary>
    public const float ExitDelay = 0.75f;
    public const float CountingDelay = 0.5f;
    /// <summary>Money per unit of height.</summary>
    public const float c1 = 1.2f;
    /// <summary>Money per unit of height per hit.</summary>
    public const float c2 = 0.7f;
    /// <summary>
    /// Loaded in BeginEnter; the popup references below stay null until InitUI fills them during
    /// EndEnter.
    /// </summary>
    private Template uiTemplate = null!;
    private GameObject uiGO = null!;
    private GameObject billsFX = null!;
    private GameObject totalBG = null!;
    private Button collectX3Button = null!;
    private Text moneyForHeightText = null!;
    private Text moneyForHitsText = null!;
    private Text totalText = null!;
    private Text headerText = null!;
    private Text moneyForTargetText = null!;
    private CollectButton collectButton = null!;
    /// <summary>
    /// Optional parts of the popup: when the template lacks one of these three, its feature is
    /// skipped instead of failing.
    /// </summary>
    private TripleCollect? tripleCollect;
    private Text? collectNoteText;
    private FocusGroup? popupFocus;
    /// <summary>
    /// Whole money EndEnter has already put on the balance; the x3 reward is worked out from it,
    /// not from totalMoney.
    /// </summary>
    private long paid;
    /// <summary>
    /// True from the start of the x3 ad until its end callback; both collect handlers refuse
    /// presses meanwhile.
    /// </summary>
    private bool adPlaying;
    private readonly Func<float, float, float, float> coinsFunc;
    private readonly Func<float, float> moneyForHeightFunc;
    private readonly Func<float, float, float> moneyForHitsFunc;
    private readonly string uiResPath;
    private float height;
    /// <summary>
    /// May end in .5 after the target factor, so the popup can show 49.5 where 50 was paid.
    /// </summary>
    private float totalMoney;
    private float moneyForHits;
    private float moneyForHeight;
    private float hitsCount;
    private bool buttonClicked;
    private readonly AllServices services;
    private readonly PlayerRecords records;
    private readonly ClipRecorder clips;
    private readonly PhysicalObjectsConfig items;
    private GameObject newBestBadge = null!;
    private bool newBest;
    /// <summary>
    /// Kept after it is stored so that a completed ad can amend the same attempt.
    /// </summary>
    private AttemptRecord recorded = null!;

#pragma warning disable CS0067 // part of the state contract; the attempt ends with the scene instead
    public event EventHandler<StateBeginExitEventArgs>? OnBeginExit;
#pragma warning restore CS0067

    public EndGameState([FromKeyedServices("EndGameUIResPath")] string uiResPath, AllServices services, PlayerRecords records, PhysicalObjectsConfig items, ClipRecorder clips)
    {
        this.clips = clips;
        this.records = records;
        this.items = items;
        // Height 10 with 3 hits and k = 1 gives 12 + 21 = 33; k scales both parts.
        coinsFunc = static (k, height, hits) => (height * c1 + height * c2 * hits) * k;
        moneyForHeightFunc = static height => height * c1;
        moneyForHitsFunc = static (height, hits) => height * c2 * hits;
        this.uiResPath = uiResPath;
        this.services = services;
    }

    /// <summary>
    /// Only the template is loaded here; the money and the popup wait for EndEnter, after the
    /// transition's enter half.
    /// </summary>
    public void BeginEnter() => LoadResources();

    public void EndEnter()
    {
        var data = services.PlayerDataService;
        height = services.BuilderService.GetMainBuildingHeight();
        hitsCount = data.HitsCount;
        // Each money level past the first adds a tenth: level 1 gives 1, level 3 gives 1.2.
        var k = (data.MoneyLevel - 1) * 0.1f + 1f;
        // Rounded before the target factor, not after: 33 with the target destroyed becomes 49.5,
        // and paid then rounds that to 50.
        totalMoney = Nearest(coinsFunc(k, height, hitsCount)) * TargetFactor();
        // This and the hits amount leave out k, so above money level 1 the two lines add up to
        // less than the total.
        moneyForHeight = Nearest(moneyForHeightFunc(height));
        moneyForHits = Nearest(moneyForHitsFunc(height, hitsCount));
        // Stored before anything shows: leaving during the popup keeps the money.
        paid = ToMoney(Nearest(totalMoney));
        // Must come before the record below, whose MoneyAfter reads the new balance. The sum stops
        // at the int bound, so the balance can grow by less than paid.
        data.AddMoney(paid);
        recorded = new AttemptRecord
        {
            Time = DateTimeOffset.UtcNow, Seed = Runtime.Current.Options.Seed, Height = data.Height, Item = ItemName(data.Item),
            Hits = data.HitsCount, Target = data.TargetDestroyed, Reward = Math.Max(0, paid), MoneyAfter = data.Money,
        };
        newBest = records.Record(recorded);
        InitUI();
        Subscribe();
    }

    public IEnumerator Execute()
    {
        // The reload starts behind the popup, so little waiting is left after the collect;
        // activation is held back because it would take the popup away.
        var sceneLoad = SceneManager.LoadSceneAsync(0);
        sceneLoad.allowSceneActivation = false;
        Punch(headerText);
        moneyForHeightText.text = "";
        moneyForHitsText.text = "";
        moneyForTargetText.text = "";
        yield return new WaitForSeconds(Delay);

        moneyForHeightText.text = "$" + Format(moneyForHeight);
        Punch(moneyForHeightText);
        yield return new WaitForSeconds(ShowNextElementsDelay);

        moneyForHitsText.text = "$" + Format(moneyForHits);
        Punch(moneyForHitsText);
        yield return new WaitForSeconds(Delay);

        // The share the target added: 49.5 - 49.5 / 1.5 = 16.5, and 0 when the target still
        // stands.
        moneyForTargetText.text = "$" + Format(totalMoney - totalMoney / TargetFactor());
        Punch(moneyForTargetText);
        yield return new WaitForSeconds(0.3f);

        newBestBadge.SetActive(newBest);
        totalBG.SetActive(true);
        totalText.text = Format(totalMoney);
        Punch(totalText);
        yield return new WaitForSeconds(CountingDelay);

        // From here the routine idles until a handler sets buttonClicked; with no press the popup
        // stays up.
        collectButton.SetActive(true);
        while (!buttonClicked) yield return null;
        yield return new WaitForSeconds(ExitDelay);

        while (sceneLoad.progress < 0.9f) yield return null;
        Exit(sceneLoad);
    }

    public void EndExit() { }

    private void LoadResources() => uiTemplate = Resources.Load<Template>(uiResPath);

    /// <summary>
    /// Looks up each part by its path. A missing required part throws here, before any listener is
    /// attached.
    /// </summary>
    private void InitUI()
    {
        uiGO = EngineObject.Instantiate(uiTemplate);
        // The popup owns the input while it shows; an ad over it takes it in turn.
        if (uiGO.GetComponent<Modal>() is null) uiGO.AddComponent<Modal>();
        var root = uiGO.transform;
        billsFX = Child(root, EndGamePopupScreen.BillsBlast).gameObject;
        totalBG = Child(root, EndGamePopupScreen.TotalBG).gameObject;
        collectX3Button = Component<Button>(root, EndGamePopupScreen.CollectX3Button);
        moneyForHeightText = Component<Text>(root, EndGamePopupScreen.MoneyForHeightText);
        moneyForHitsText = Component<Text>(root, EndGamePopupScreen.MoneyForHitsText);
        totalText = Component<Text>(root, EndGamePopupScreen.TotalText);
        headerText = Component<Text>(root, EndGamePopupScreen.HeaderText);
        moneyForTargetText = Component<Text>(root, EndGamePopupScreen.MoneyForTargetText);
        collectButton = Component<CollectButton>(root, EndGamePopupScreen.CollectButton);
        newBestBadge = Child(root, EndGamePopupScreen.NewBest).gameObject;
        clips.Attach(Child(root, EndGamePopupScreen.SaveClipButton));
        tripleCollect = collectX3Button.GetComponent<TripleCollect>();
        collectNoteText = root.Find(EndGamePopupScreen.CollectNoteText)?.GetComponent<Text>();
        popupFocus = uiGO.GetComponent<FocusGroup>();
    }

    /// <summary>
    /// Needs the references from InitUI, so it runs after it. Exit undoes it through Unsubscribe,
    /// which must list the same pairs.
    /// </summary>
    private void Subscribe()
    {
        CollectButtonControl.onClick.AddListener(HandleCollectButtonPress);
        collectX3Button.onClick.AddListener(HandleCollectX3ButtonPress);
    }

    private void Unsubscribe()
    {
        CollectButtonControl.onClick.RemoveListener(HandleCollectButtonPress);
        collectX3Button.onClick.RemoveListener(HandleCollectX3ButtonPress);
    }

    private Button CollectButtonControl =>
        collectButton.GetComponent<Button>() ?? throw new InvalidOperationException("the popup's collect button has no Button");

    // While the x3 ad plays, the collect waits for its answer.
    private void HandleCollectButtonPress()
    {
        if (adPlaying) return;
        HandleButtonPress(CollectButtonControl);
    }

    /// <summary>
    /// With its ad, the x3 button collects once the ad is over: three times the total when it completed, the
    /// plain total (already paid) otherwise, and the note under the total says which. Without one it collects
    /// as the other button does.
    /// </summary>
    private void HandleCollectX3ButtonPress()
    {
        // Once a collect is under way the scene is about to leave, so no ad may start; a second
        // press during an ad must not start another.
        if (buttonClicked || adPlaying) return;
        if (tripleCollect is null || !tripleCollect.isActiveAndEnabled)
        {
            HandleButtonPress(collectX3Button);
            return;
        }
        if (!tripleCollect.Ready)
        {
            // The button is still collected from, only without the extra; disabling it shows that
            // the offer is gone.
            SetNote(NoAdReadyNote);
            collectX3Button.interactable = false;
            HandleButtonPress(collectX3Button);
            return;
        }
        // Set before Play: HandleTripleCollectOver ignores its call when this is false, so an ad
        // ending inside Play would otherwise never collect.
        adPlaying = true;
        collectX3Button.transform.DOPunchScale(new Vector3(0.15f), 0.25f, 0, 1f);
        // The ad holds the pointer; the keys must not collect under it either.
        if (popupFocus is not null) popupFocus.enabled = false;
        tripleCollect.Play(HandleTripleCollectReward, HandleTripleCollectOver);
    }

    /// <summary>
    /// Adds only what is missing, since the plain total is already on the balance: with paid 50 and
    /// a factor of 3, extra is 100 and the label shows 150.
    /// </summary>
    private void HandleTripleCollectReward()
    {
        var extra = paid * (TripleCollect.Factor - 1);
        var data = services.PlayerDataService;
        data.AddMoney(extra);
        // The history and the bests keep what the attempt really paid.
        recorded = recorded with { Reward = Math.Max(0, paid * TripleCollect.Factor), MoneyAfter = data.Money };
        // The tripled reward can make a best of an attempt that was none. The badge is only ever
        // switched on here, so one already earned stays.
        if (records.Amend(recorded))
        {
            newBest = true;
            newBestBadge.SetActive(true);
        }
        totalText.text = (paid * TripleCollect.Factor).ToString(CultureInfo.InvariantCulture);
        Punch(totalText);
        SetNote("x" + TripleCollect.Factor + ": +" + extra.ToString(CultureInfo.InvariantCulture) + "$ MORE");
    }

    private void HandleTripleCollectOver(bool rewarded)
    {
        // Lets the ad's end count once; a repeated call finds the flag cleared and does nothing.
        if (!adPlaying) return;
        adPlaying = false;
        // The popup may have been destroyed while the ad ran, hence the check before touching its
        // focus.
        if (popupFocus is not null && popupFocus.IsAlive()) popupFocus.enabled = true;
        // After a rewarded ad the note written by the reward handler stays.
        if (!rewarded) SetNote(NoAdNote);
        collectX3Button.interactable = false;
        // Collects whatever the ad's outcome; the outcome changes only the money and the note.
        HandleButtonPress(collectX3Button);
    }

    public const string NoAdNote = "AD NOT FINISHED: TOTAL PAID ONCE";
    public const string NoAdReadyNote = "NO AD READY: TOTAL PAID ONCE";

    private void SetNote(string note)
    {
        // Does nothing when the template has no note or the note is already destroyed.
        if (collectNoteText is not null && collectNoteText.IsAlive()) collectNoteText.text = note;
    }

    /// <summary>The collect itself: bills, and the scene change once the routine gets here.</summary>
    private void HandleButtonPress(Button button)
    {
        button.transform.DOPunchScale(new Vector3(0.15f), 0.25f, 0, 1f);
        // Execute polls this flag, so a press made before it reaches its wait is kept and acted on
        // then.
        buttonClicked = true;
        billsFX.SetActive(true);
    }

    private void Exit(SceneLoadOperation sceneLoad)
    {
        // Static, so it outlives this scene: the next BootstrapState reads it and goes to the
        // observation instead of the menu.
        BootstrapState.NeedObservation = true;
        clips.CloseSaveWindow();
        Unsubscribe();
        Resources.UnloadUnusedAssets();
        // Last on purpose: it releases the held load, and the steps above still need this scene's
        // objects.
        sceneLoad.allowSceneActivation = true;
    }

    /// <summary>The item's name as its template path ends ("Items/Donut" is "Donut").</summary>
    private string ItemName(int index)
    {
        var all = items.physicalObjectsData;
        // A stored index outside the configured items gives an empty name in the record rather
        // than an exception.
        if (index < 0 || index >= all.Length) return "";
        var path = all[index].resPath;
        // Without a slash LastIndexOf gives -1, so the slice starts at 0 and keeps the whole path.
        return path[(path.LastIndexOf('/') + 1)..];
    }

    /// <summary>
    /// Read afresh on each call, for the total and again for the target line, so TargetDestroyed
    /// must not change in between. It is never 0, which makes the division in Execute possible.
    /// </summary>
    private float TargetFactor() => services.PlayerDataService.TargetDestroyed ? 1.5f : 1f;

    /// <summary>Nearest whole number, ties to the even one (211.5 gives 212, 2.5 gives 2).</summary>
    private static float Nearest(float x) => MathF.Round(x, MidpointRounding.ToEven);

    // A float past the range of a long does not convert predictably; the balance saturates long before.
    private static long ToMoney(float whole) => (long)Math.Clamp(whole, -1e15f, 1e15f);

    /// <summary>The shortest form that reads back as the same float, with a point whatever the locale: 141, 70.5.</summary>
    private static string Format(float value) => value.ToString(CultureInfo.InvariantCulture);

    private static void Punch(Text text) => text.transform.DOPunchScale(new Vector3(0.1f), 0.2f, 1, 1f);

    /// <summary>
    /// Throws with the missing path, so a template that doesn't match the expected names fails at
    /// once instead of as a null reference later.
    /// </summary>
    private static Transform Child(Transform root, string path) =>
        root.Find(path) ?? throw new InvalidOperationException($"the end-of-attempt popup has no '{path}'");

    private static T Component<T>(Transform root, string path) where T : class =>
        Child(root, path).GetComponent<T>() ?? throw new InvalidOperationException($"'{path}' of the end-of-attempt popup has no {typeof(T).Name}");

    public class Factory : PlaceholderFactory<EndGameState> { }
}
