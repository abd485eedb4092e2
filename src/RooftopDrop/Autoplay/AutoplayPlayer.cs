using System.Numerics;
using Engine;

namespace RooftopDrop.Autoplay;

/// <summary>
/// A built-in player that plays whole attempts through the screens, as a person would: it may buy an affordable
/// upgrade, presses in the menu's interactive zone, aims, flicks upward, steers the fall with the arrow keys and
/// collects the reward. Most throws go for an obstacle or a target below it, picked at random among those in
/// reach: the flick sets off towards it and the steering brings the item over it, then on to the next one
/// after a hit; now and then it throws and steers at random instead. It is the game's input source, so it
/// decides at the start of each frame from what the previous frame left on screen.
/// </summary>
public sealed class AutoplayPlayer : IInputSource
{
    // Long enough for the menu's delayed hand-over and the throw state's subscription to the drag.
    private const float HoldBeforeAim = 0.45f;
    private const int AimFrames = 12;
    private const float RetryGestureAfter = 1.5f;
    private const float MenuSettle = 0.4f;
    private const float SteerPeriod = 0.4f;
    private const float BuyChance = 0.35f;
    private const float BoosterChance = 0.3f;
    private const float BoosterWait = 1.2f;
    /// <summary>Share of throws made and steered at random, so that the runs still wander everywhere.</summary>
    private const float WildChance = 0.12f;
    /// <summary>Share of aimed throws that go for a target when one is in reach.</summary>
    private const float TargetChance = 0.25f;
    /// <summary>The flick the player asks of the throw, as a share of the strongest one.</summary>
    private const float MaxFlickShare = 0.85f;
    /// <summary>Sideways speed error (units a second) the steering lets pass before it presses a key.</summary>
    private const float SteerDeadband = 0.35f;
    private const float ReplanPause = 0.25f;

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
    private Key steeringX = Key.None;
    private Key steeringZ = Key.None;
    private bool wild;
    private List<AimPlanner.Goal> goals = new();
    private AimPlanner.Goal? goal;
    /// <summary>The target a throw goes for after the obstacle it scores on first.</summary>
    private AimPlanner.Goal? then;
    private int hitsSeen;
    private float nextPlan;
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
        var zone = ScreenLookup.FindActive(runtime, MenuScreen.InteractiveZone);
        if (zone is null)
        {
            // Other input may have moved the game on without this player: pick it up where it stands.
            if (!collected) Resync(frame, now);
            else phaseStart = now; // not in the menu yet (start-up, observation, reload)
            return;
        }
        if (now - phaseStart < MenuSettle) return;
        // An open items panel blocks the throw: close it, as a player would.
        if (ScreenLookup.FindActive(runtime, MenuScreen.ItemsCollection) is { } panel)
        {
            var close = ScreenLookup.FindActive(panel.transform, MenuScreen.ItemsCollectionCloseName);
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
        var booster = ScreenLookup.ClickableButton(runtime, AdsUIScreen.BoosterButtonName);
        if (booster is null) return false;
        Click(frame, ScreenLookup.Centre(booster.gameObject));
        return true;
    }

    private void Resync(InputFrame frame, float now)
    {
        if (ScreenLookup.FindActive(runtime, EndGamePopupScreen.CollectButtonName) is not null) Enter(Phase.WaitingForPopup, now);
        else if (ScreenLookup.FindActive(runtime, FlightScreen.ScoresText) is not null) Enter(Phase.Flying, now);
        else if (ScreenLookup.FindActive(runtime, ThrowScreen.RootName) is not null)
        {
            moneyAtThrow = progress.Money;
            Press(frame, new Vector2(Screen.width * 0.5f, Screen.height * 0.35f));
            Enter(Phase.Holding, now);
        }
        else phaseStart = now;
    }

    private bool TryClickUpgrade(InputFrame frame)
    {
        var start = random.Next(MenuScreen.UpgradeButtonNames.Length);
        for (var i = 0; i < MenuScreen.UpgradeButtonNames.Length; i++)
        {
            var button = ScreenLookup.ClickableButton(runtime, MenuScreen.UpgradeButtonNames[(start + i) % MenuScreen.UpgradeButtonNames.Length]);
            if (button is null) continue;
            Click(frame, ScreenLookup.Centre(button.gameObject));
            return true;
        }
        return false;
    }

    private void Aim(InputFrame frame, float now)
    {
        if (aimFrame == 0 && !PlanThrow())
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
        if (ScreenLookup.FindActive(runtime, FlightScreen.ScoresText) is not null) { Enter(Phase.Flying, now); return; }
        if (now - phaseStart < RetryGestureAfter) return;
        // Still in the menu (the press was swallowed): start over from there.
        if (ScreenLookup.FindActive(runtime, MenuScreen.InteractiveZone) is not null) { Enter(Phase.Menu, now); return; }
        // The release was not seen (or went down): any press starts a new gesture in the throw state.
        Press(frame, new Vector2(Screen.width * 0.5f, Screen.height * 0.35f));
        Enter(Phase.Holding, now);
    }

    private void Steer(InputFrame frame, float now)
    {
        if (ScreenLookup.FindActive(runtime, FlightScreen.ScoresText) is null)
        {
            HoldAxes(frame, Key.None, Key.None);
            Enter(Phase.WaitingForPopup, now);
            return;
        }
        if (!wild && PhysicalObject.instance is PhysicalObject item && item.IsAlive())
        {
            SteerTowardsGoal(frame, item, now);
            return;
        }
        if (now < nextSteer) return;
        nextSteer = now + SteerPeriod;
        Hold(frame, SteerKeys[random.Next(SteerKeys.Length)]);
    }

    /// <summary>
    /// Picks what this throw goes for and the flick that sets the item off towards it. False for a throw
    /// made at random: by chance, or with nothing in reach.
    /// </summary>
    private bool PlanThrow()
    {
        wild = random.NextSingle() < WildChance;
        goal = null;
        then = null;
        hitsSeen = progress.HitsCount;
        if (wild || PhysicalObject.instance is not PhysicalObject item || !item.IsAlive()) return wild = true;
        var from = item.transform.position;
        var gravity = -Physics.gravity.Y;
        goals = AimPlanner.Scout(runtime);
        goal = PickWithStone(AimPlanner.Reachable(goals, from, 0f, gravity), from, 0f, gravity);
        if (goal is not { } aim) return wild = true;

        // The throw's speed per pixel of flick follows from the item's impulse scale and mass.
        var perPixel = item.forceModifier / MathF.Max(item.moveRb.mass, 1e-3f);
        var t = AimPlanner.FallTime(from, 0f, aim.Point.Y, gravity);
        var v = AimPlanner.Horizontal(aim.Point - from) / MathF.Max(t, 0.1f);
        // Always up the screen: a goal behind the item is reached by steering back.
        v.Z = MathF.Max(v.Z, 0.5f);
        var longest = PhysicalObjectThrowState.MaxThrowLength * MaxFlickShare;
        flick = new Vector2(v.X, v.Z) / perPixel;
        if (flick.Length() > longest) flick = flick / flick.Length() * longest;
        return true;
    }

    // Each axis on its own: press towards the wanted sideways speed, let go within the deadband. After a
    // hit, or once the item is past its goal, the next goal below is picked from where the item is.
    private void SteerTowardsGoal(InputFrame frame, PhysicalObject item, float now)
    {
        var position = item.transform.position;
        var velocity = item.GetVelocity();
        var gravity = -Physics.gravity.Y;
        var hits = progress.HitsCount;
        var hit = hits > hitsSeen;
        hitsSeen = hits;
        // With nothing in reach the next look round waits a little: it casts a ray per candidate.
        var due = goal is not null || now >= nextPlan;
        if (due && (goal is not { } current || hit || current.Point.Y > position.Y - 0.3f))
        {
            nextPlan = now + ReplanPause;
            var previous = goal;
            var next = AimPlanner.Reachable(goals, position, velocity.Y, gravity);
            if (previous is { } done) next.RemoveAll(g => Vector3.Distance(g.Point, done.Point) < 2.5f);
            var planned = then;
            then = null;
            // The target the stone was picked for is close below by now: no time is too short for it.
            goal = planned is { } target && target.Point.Y < position.Y - 0.3f ? target : PickWithStone(next, position, velocity.Y, gravity);
        }
        if (goal is not { } aim)
        {
            HoldAxes(frame, Key.None, Key.None);
            return;
        }
        var wanted = AimPlanner.WantedVelocity(position, velocity.Y, aim.Point, gravity, item.movementSpeed * 0.95f);
        HoldAxes(frame, AxisKey(wanted.X - velocity.X, Key.Right, Key.Left), AxisKey(wanted.Z - velocity.Z, Key.Up, Key.Down));
    }

    // A target goes last: the throw heads for an obstacle on the way first when there is one.
    private AimPlanner.Goal? PickWithStone(List<AimPlanner.Goal> reachable, Vector3 from, float vy, float gravity)
    {
        var pick = AimPlanner.Pick(reachable, random, TargetChance);
        if (pick is not { IsTarget: true } target) return pick;
        if (AimPlanner.SteppingStone(reachable, target, from, vy, gravity, random) is not { } stone) return pick;
        then = target;
        return stone;
    }

    private static Key AxisKey(float error, Key plus, Key minus) =>
        error > SteerDeadband ? plus : error < -SteerDeadband ? minus : Key.None;

    private void AwaitPopup(InputFrame frame, float now)
    {
        HoldAxes(frame, Key.None, Key.None);
        var collect = ScreenLookup.ClickableButton(runtime, EndGamePopupScreen.CollectButtonName);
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
        HoldAxes(frame, Key.None, Key.None);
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

    private void HoldAxes(InputFrame frame, Key x, Key z)
    {
        Hold(frame, Key.None);
        Swap(frame, ref steeringX, x);
        Swap(frame, ref steeringZ, z);
    }

    private static void Swap(InputFrame frame, ref Key held, Key key)
    {
        if (held == key) return;
        if (held != Key.None) { frame.KeysHeld.Remove(held); frame.KeysUp.Add(held); }
        held = key;
        if (key != Key.None) { frame.KeysHeld.Add(key); frame.KeysDown.Add(key); }
    }

    private void Hold(InputFrame frame, Key key)
    {
        if (steering == key) return;
        if (steering != Key.None) { frame.KeysHeld.Remove(steering); frame.KeysUp.Add(steering); }
        steering = key;
        if (key != Key.None) { frame.KeysHeld.Add(key); frame.KeysDown.Add(key); }
    }
}
