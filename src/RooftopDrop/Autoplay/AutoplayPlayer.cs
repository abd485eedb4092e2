using System.Numerics;
using Engine;

namespace RooftopDrop.Autoplay;

/// <summary>
/// A built-in player that plays whole attempts through the screens, as a person would: it may buy an affordable
/// upgrade, presses in the menu's interactive zone, aims, flicks upward, steers the fall with the arrow keys and
/// collects the reward. It is the game's input source, so it decides at the start of each frame from what the
/// previous frame left on screen.
/// </summary>
public sealed class AutoplayPlayer : IInputSource
{
    public const string InteractiveZoneName = "Interactive Zone";
    public const string FlightScoresName = "Scores Text";
    public const string CollectButtonName = "Collect Button";
    public const string ThrowScreenName = "Throw Screen";
    public const string ItemsPanelName = "Items Collection";
    public const string ItemsPanelCloseName = "Close Button";
    public const string BoosterButtonName = "Booster Button";
    public static readonly string[] UpgradeButtonNames = ["Upgrade Height Button", "Upgrade Item Button", "Upgrade Money Button"];

    // Long enough for the menu's delayed hand-over and the throw state's subscription to the drag.
    private const float HoldBeforeAim = 0.45f;
    private const int AimFrames = 12;
    private const float RetryGestureAfter = 1.5f;
    private const float MenuSettle = 0.4f;
    private const float SteerPeriod = 0.4f;
    private const float BuyChance = 0.35f;
    private const float BoosterChance = 0.3f;
    private const float BoosterWait = 1.2f;

    private static readonly Key[] SteerKeys = [Key.None, Key.Left, Key.Right, Key.Up, Key.Down];

    private readonly Runtime runtime;
    private readonly System.Random random;
    private readonly IPlayerDataService progress = new PlayerDataService();

    private Phase phase = Phase.Menu;
    private float phaseStart;
    private int aimFrame;
    private Vector2 pointer;
    private Vector2 flick;
    private bool pointerHeld;
    private bool boughtThisAttempt;
    private bool wantsBooster;
    private Key steering = Key.None;
    private float nextSteer;
    private int moneyAtThrow;
    private int seenLoads = -1;
    private bool collected;

    public AutoplayPlayer(Runtime runtime, int seed)
    {
        this.runtime = runtime;
        random = new System.Random(seed);
    }

    /// <summary>Whether the player may spend money on upgrades (off where a run checks that money only grows).</summary>
    public bool Buys { get; set; } = true;

    /// <summary>Whether the player sometimes watches the booster's rewarded ad (off by default: its money is no attempt's reward).</summary>
    public bool TakesBooster { get; set; }

    /// <summary>Raised when a finished attempt's reward has been collected.</summary>
    public event Action<AttemptReport>? AttemptFinished;

    public int AttemptsFinished { get; private set; }

    /// <summary>Attempts that ended in a reload without their popup being collected.</summary>
    public int AttemptsAbandoned { get; private set; }

    /// <summary>Game time at which the attempt now under way began (the previous collect, or the start).</summary>
    public float AttemptStartTime { get; private set; }

    /// <summary>Frames since the attempt now under way began; a stuck time scale stops game time, not frames.</summary>
    public int AttemptStartFrame { get; private set; }

    /// <summary>What the player is doing now, for messages.</summary>
    public string Doing => phase.ToString();

    private enum Phase { Menu, Holding, Aiming, WaitingForFlight, Flying, WaitingForPopup }

    public void Read(InputFrame frame)
    {
        frame.PointerPosition = pointer;
        frame.ButtonHeld[0] = pointerHeld;
        var now = runtime.Clock.Time;
        if (WatchingAd(frame)) return;
        if (runtime.Scenes.LoadCount != seenLoads) NewScene(frame, now);
        switch (phase)
        {
            case Phase.Menu: InMenu(frame, now); break;
            case Phase.Holding: if (now - phaseStart >= HoldBeforeAim) Enter(Phase.Aiming, now); break;
            case Phase.Aiming: Aim(frame, now); break;
            case Phase.WaitingForFlight: AwaitFlight(frame, now); break;
            case Phase.Flying: Steer(frame, now); break;
            case Phase.WaitingForPopup: AwaitPopup(frame, now); break;
        }
    }

    public bool Rumble(float seconds, float strength) => false;

    private void InMenu(InputFrame frame, float now)
    {
        var zone = ScreenLookup.FindActive(runtime, InteractiveZoneName);
        if (zone is null)
        {
            // Other input may have moved the game on without this player: pick it up where it stands.
            if (!collected) Resync(frame, now);
            else phaseStart = now; // not in the menu yet (start-up, observation, reload)
            return;
        }
        if (now - phaseStart < MenuSettle) return;
        // An open items panel blocks the throw: close it, as a player would.
        if (ScreenLookup.FindActive(runtime, ItemsPanelName) is { } panel)
        {
            var close = ScreenLookup.FindActive(panel.transform, ItemsPanelCloseName);
            if (close is not null) Click(frame, ScreenLookup.Centre(close));
            phaseStart = now;
            return;
        }
        if (!boughtThisAttempt)
        {
            boughtThisAttempt = true;
            if (Buys && random.NextSingle() < BuyChance && TryClickUpgrade(frame)) { phaseStart = now; return; }
            wantsBooster = TakesBooster && random.NextSingle() < BoosterChance;
        }
        // The booster shows within a second of the menu when a rewarded ad is ready: wait that long for it.
        if (wantsBooster && now - phaseStart < MenuSettle + BoosterWait)
        {
            if (TryClickBooster(frame)) { wantsBooster = false; phaseStart = now; }
            return;
        }
        wantsBooster = false;
        moneyAtThrow = progress.Money;
        Press(frame, ScreenLookup.PointInside(zone, random.NextSingle(), random.NextSingle()));
        Enter(Phase.Holding, now);
    }

    // A full-screen ad holds the pointer: watch it to its end, then close it.
    private bool WatchingAd(InputFrame frame)
    {
        var ad = runtime.GetSystem<MaxSdkRuntime>();
        if (ad?.Showing is not { } showing) return false;
        if (showing.Complete && ad.CloseAdButton is { } close) Click(frame, ScreenLookup.Centre(close.gameObject));
        return true;
    }

    private bool TryClickBooster(InputFrame frame)
    {
        var booster = ScreenLookup.ClickableButton(runtime, BoosterButtonName);
        if (booster is null) return false;
        Click(frame, ScreenLookup.Centre(booster.gameObject));
        return true;
    }

    private void Resync(InputFrame frame, float now)
    {
        if (ScreenLookup.FindActive(runtime, CollectButtonName) is not null) Enter(Phase.WaitingForPopup, now);
        else if (ScreenLookup.FindActive(runtime, FlightScoresName) is not null) Enter(Phase.Flying, now);
        else if (ScreenLookup.FindActive(runtime, ThrowScreenName) is not null)
        {
            moneyAtThrow = progress.Money;
            Press(frame, new Vector2(Screen.width * 0.5f, Screen.height * 0.35f));
            Enter(Phase.Holding, now);
        }
        else phaseStart = now;
    }

    private bool TryClickUpgrade(InputFrame frame)
    {
        var start = random.Next(UpgradeButtonNames.Length);
        for (var i = 0; i < UpgradeButtonNames.Length; i++)
        {
            var button = ScreenLookup.ClickableButton(runtime, UpgradeButtonNames[(start + i) % UpgradeButtonNames.Length]);
            if (button is null) continue;
            Click(frame, ScreenLookup.Centre(button.gameObject));
            return true;
        }
        return false;
    }

    private void Aim(InputFrame frame, float now)
    {
        if (aimFrame == 0)
        {
            // Varied strength and direction, always up the screen, so the throw state sees an upward flick.
            var strength = 15f + random.NextSingle() * 130f;
            var side = (random.NextSingle() - 0.5f) * 0.8f;
            flick = new Vector2(side * strength, strength);
        }
        aimFrame++;
        if (aimFrame < AimFrames)
        {
            // A slow slide first, the flick in the last frames.
            var step = aimFrame < AimFrames - 2 ? flick * 0.08f : flick;
            MovePointer(frame, pointer + step);
            return;
        }
        Release(frame);
        Enter(Phase.WaitingForFlight, now);
    }

    private void AwaitFlight(InputFrame frame, float now)
    {
        if (ScreenLookup.FindActive(runtime, FlightScoresName) is not null) { Enter(Phase.Flying, now); return; }
        if (now - phaseStart < RetryGestureAfter) return;
        // Still in the menu (the press was swallowed): start over from there.
        if (ScreenLookup.FindActive(runtime, InteractiveZoneName) is not null) { Enter(Phase.Menu, now); return; }
        // The release was not seen (or went down): any press starts a new gesture in the throw state.
        Press(frame, new Vector2(Screen.width * 0.5f, Screen.height * 0.35f));
        Enter(Phase.Holding, now);
    }

    private void Steer(InputFrame frame, float now)
    {
        if (ScreenLookup.FindActive(runtime, FlightScoresName) is null)
        {
            Hold(frame, Key.None);
            Enter(Phase.WaitingForPopup, now);
            return;
        }
        if (now < nextSteer) return;
        nextSteer = now + SteerPeriod;
        Hold(frame, SteerKeys[random.Next(SteerKeys.Length)]);
    }

    private void AwaitPopup(InputFrame frame, float now)
    {
        var collect = ScreenLookup.ClickableButton(runtime, CollectButtonName);
        if (collect is null) return;
        Click(frame, ScreenLookup.Centre(collect.gameObject));
        AttemptsFinished++;
        var money = progress.Money;
        AttemptFinished?.Invoke(new AttemptReport(AttemptsFinished, progress.Height, progress.HitsCount,
            progress.TargetDestroyed, money - moneyAtThrow, money));
        collected = true;
        Enter(Phase.Menu, now);
    }

    // Every load of the game scene starts an attempt. One that came without this player's collect (a reset, a
    // collect or a quit by other input) gave the attempt under way up; a new building type's reload from the menu
    // gives nothing up.
    private void NewScene(InputFrame frame, float now)
    {
        seenLoads = runtime.Scenes.LoadCount;
        if (!collected && phase != Phase.Menu) AttemptsAbandoned++;
        collected = false;
        Hold(frame, Key.None);
        AttemptStartTime = now;
        AttemptStartFrame = runtime.Clock.FrameCount;
        boughtThisAttempt = false;
        Enter(Phase.Menu, now);
    }

    private void Enter(Phase next, float now)
    {
        phase = next;
        phaseStart = now;
        aimFrame = 0;
    }

    private void Press(InputFrame frame, Vector2 at)
    {
        pointer = at;
        pointerHeld = true;
        frame.PointerPosition = at;
        frame.ButtonDown[0] = true;
        frame.ButtonHeld[0] = true;
    }

    private void MovePointer(InputFrame frame, Vector2 to)
    {
        pointer = to;
        frame.PointerPosition = to;
    }

    private void Release(InputFrame frame)
    {
        pointerHeld = false;
        frame.ButtonUp[0] = true;
        frame.ButtonHeld[0] = false;
    }

    // A press and its release in one frame: the UI sees a click on what is under the pointer.
    private void Click(InputFrame frame, Vector2 at)
    {
        Press(frame, at);
        Release(frame);
    }

    private void Hold(InputFrame frame, Key key)
    {
        if (steering == key) return;
        if (steering != Key.None) { frame.KeysHeld.Remove(steering); frame.KeysUp.Add(steering); }
        steering = key;
        if (key != Key.None) { frame.KeysHeld.Add(key); frame.KeysDown.Add(key); }
    }
}
