using System.Collections;
using System.Globalization;
using Haldmoor;
using Microsoft.Extensions.DependencyInjection;

/// <summary>The flight: the item falls into the city, steered by the joystick, counting hits until it lands.</summary>
public class PhysicalObjectFlyState : IState, IPhysicalObjectControlState
{
    public const float NextStateTransitionDuration = 1.25f;
    public const float HitsTextAnimDuration = 0.1f;
    public const float HitsTextAnimEndScale = 1.2f;
    /// <summary>Contacts with a normal further than this from up (degrees) are walls, not a landing.</summary>
    public const float MaxGroundAngle = 50f;
    public const float FirstHitDelay = 0.2f;
    public const float HitInterval = 0.1f;
    public const int HitVibrationMilliseconds = 50;
    public const int LandingVibrationMilliseconds = 200;
    /// <summary>An item slower than this (units a second) for <see cref="StillDuration"/> has come to rest without landing.</summary>
    public const float StillSpeed = 0.5f;
    public const float StillDuration = 2f;
    /// <summary>
    /// An item that has come no lower (by <see cref="MinDescent"/>) for this long never comes down (drifting,
    /// bouncing in place): its flight ends. A fall from the tallest tower takes longer than any fixed time
    /// would allow, and goes on getting lower all the way.
    /// </summary>
    public const float NoDescentDuration = 8f;
    public const float MinDescent = 1f;
    /// <summary>No flight lasts longer than this, landed or not: a fall through the world ends too.</summary>
    public const float MaxFlightDuration = 120f;
    /// <summary>What one hit adds, as it pops from the obstacle.</summary>
    public const int HitScore = 1;
    /// <summary>How far above the item, where it met the obstacle, the hit's "+1" starts.</summary>
    public const float HitTextLift = 1.2f;
    /// <summary>How far up the screen from the item's centre the "+1" sits: clear of the biggest item.</summary>
    public const float HitTextAbove = 1.2f;
    public const float HitShakeDuration = 0.18f;
    public const float HitShakeAmplitude = 0.22f;
    public const float LandingShakeDuration = 0.35f;
    public const float LandingShakeAmplitude = 0.45f;
    /// <summary>The burst in slow motion: the clock at this share, held, then eased back (real seconds).</summary>
    public const float BurstTimeScale = 0.3f;
    public const float BurstSlowHold = 0.2f;
    public const float BurstSlowEaseOut = 0.3f;

    public event EventHandler<StateBeginExitEventArgs>? OnBeginExit;
    private IPhysicalObject physicalObject = null!;
    private Transform physicalObjectTransform = null!;
    private Template uiTemplate = null!;
    private GameObject uiGO = null!;
    private Joystick joystick = null!;
    private readonly ReplayState.Factory replayStateFactory;
    private Text hitsText = null!;
    private bool grounded;
    // When the next obstacle hit may count, on the game clock: the flight's routine stops at the landing,
    // but hits go on counting until the state ends, 1.25 s later.
    private float hitsCountFrom;
    private int hits;
    private readonly string uiResPath;
    private readonly AllServices services;
    private float flightTime;
    private float stillTime;
    private float lowest = float.PositiveInfinity;
    private float sinceDescent;

    public PhysicalObjectFlyState(AllServices services, [FromKeyedServices("PhysicalObjectFlyStateUIResPath")] string uiResPath,
        ReplayState.Factory replayStateFactory)
    {
        this.services = services;
        this.uiResPath = uiResPath;
        this.replayStateFactory = replayStateFactory;
    }

    public void SetPhysicalObject(IPhysicalObject physicalObject)
    {
        this.physicalObject = physicalObject;
        physicalObjectTransform = physicalObject.GetTransform();
    }

    public void BeginEnter()
    {
        services.PlayerDataService.TargetDestroyed = false;
        uiTemplate = Resources.Load<Template>(uiResPath);
        services.CameraService.ActivateCamera(2);
        services.CameraService.Follow(physicalObjectTransform);
        services.CameraService.LookAt(physicalObjectTransform);
        services.PlayerDataService.HitsCount = 0;
    }

    public void EndEnter()
    {
        uiGO = EngineObject.Instantiate(uiTemplate);
        joystick = uiGO.GetComponentInChildren<Joystick>(includeInactive: true)
            ?? throw new InvalidOperationException($"the flight screen '{uiResPath}' has no joystick");
        hitsText = uiGO.transform.Find(FlightScreen.ScoresText)?.GetComponent<Text>()
            ?? throw new InvalidOperationException($"the flight screen '{uiResPath}' has no text '{FlightScreen.ScoresText}'");
        uiGO.transform.Find(FlightScreen.Tip)?.GetComponent<KeepClearOf>()?.Avoid(physicalObjectTransform);
        services.CameraService.SetCameraPosition(physicalObjectTransform.position + new Vector3(0f, 10f, 0f));
        Haptics.Init();
        // This frame's step of the routine counts towards the first delay, as every later one does.
        hitsCountFrom = Time.time - Time.deltaTime + FirstHitDelay;
        Tracker.Instance?.Record();
        physicalObject.onTriggerEnter += HandleTriggerEnter;
        physicalObject.onCollisionEnter += HandleCollisionEnter;
    }

    public IEnumerator Execute()
    {
        while (true)
        {
            Steer();
            WatchForRest();
            yield return null;
        }
    }

    public void EndExit()
    {
        EngineObject.Destroy(uiGO);
        physicalObject.onTriggerEnter -= HandleTriggerEnter;
        physicalObject.onCollisionEnter -= HandleCollisionEnter;
    }

    private void Steer()
    {
        physicalObject.Move(grounded ? Vector3.Zero : SteeringDirection());
    }

    /// <summary>
    /// The on-screen stick while it is held; otherwise the arrow keys or WASD, and a gamepad's left
    /// stick, read the same way: (horizontal, 0, vertical), no longer than the stick can reach.
    /// </summary>
    private Vector3 SteeringDirection()
    {
        if (joystick.isPressed) return new Vector3(joystick.Horizontal, 0f, joystick.Vertical);
        var x = Axis(Key.D, Key.Right, Key.A, Key.Left);
        var z = Axis(Key.W, Key.Up, Key.S, Key.Down);
        var stick = Input.gamepadLeftStick;
        var dir = new Vector3(Math.Clamp(x + stick.X, -1f, 1f), 0f, Math.Clamp(z + stick.Y, -1f, 1f));
        var length = dir.Length();
        return length > 1f ? dir / length : dir;
    }

    private static float Axis(Key plus, Key plusArrow, Key minus, Key minusArrow) =>
        (Input.GetKey(plus) || Input.GetKey(plusArrow) ? 1f : 0f) - (Input.GetKey(minus) || Input.GetKey(minusArrow) ? 1f : 0f);

    /// <summary>
    /// An item that comes to rest without a landing (on debris, wedged between walls) or that never
    /// comes down ends its flight where it is, so an attempt cannot hang.
    /// </summary>
    private void WatchForRest()
    {
        if (grounded) return;
        var dt = Time.deltaTime;
        flightTime += dt;
        stillTime = physicalObject.GetVelocity().Length() < StillSpeed ? stillTime + dt : 0f;
        var height = physicalObjectTransform.position.Y;
        if (height <= lowest - MinDescent || float.IsPositiveInfinity(lowest)) (lowest, sinceDescent) = (height, 0f);
        else sinceDescent += dt;
        if (stillTime < StillDuration && sinceDescent < NoDescentDuration && flightTime < MaxFlightDuration) return;
        Log.Info($"Flight ended without a landing after {flightTime.ToString("0.##", CultureInfo.InvariantCulture)} s");
        grounded = true;
        GroundHit();
    }

    private void HandleTriggerEnter(Collider other)
    {
        if (other.GetComponent<Target>() is not null) services.PlayerDataService.TargetDestroyed = true;
        // (A step's worth of float error on the clock must not hold back a hit that is due.)
        if (other.tag != GameTags.Obstacle || Time.time < hitsCountFrom - 1e-4f) return;
        hitsCountFrom = Time.time + HitInterval;
        services.PlayerDataService.HitsCount += 1;
        IncreaseHits(1);
        Haptics.Vibrate(HitVibrationMilliseconds);
        ShowHit();
    }

    /// <summary>
    /// Where the hit happened: a "+1" pops where the item met the obstacle, a little towards the camera and above
    /// the item in the picture, and goes down with the item for its short life: the flight camera follows the
    /// item from above, so a "+1" left at the obstacle would be behind the eye a few frames later (and the
    /// obstacle itself may be under a roof's edge). Towards the eye rather than up, so a camera that came close
    /// still has it in view. The view punches and shakes a little.
    /// </summary>
    private void ShowHit()
    {
        var eye = services.CameraService.GetCurrentCameraTransform();
        var toEye = eye.position - physicalObjectTransform.position;
        var lift = toEye.LengthSquared() > 1e-6f ? Vectors.Normalized(toEye) * MathF.Min(HitTextLift, toEye.Length() * 0.3f) : Vector3.Zero;
        // Above the item in the picture, not over it: the item is what the player watches.
        lift += Vector3.Transform(Vector3.UnitY, eye.rotation) * HitTextAbove;
        services.VFXService.SpawnScoresText(HitScore, physicalObjectTransform.position + lift, physicalObjectTransform, lift);
        Impact(HitShakeDuration, HitShakeAmplitude);
    }

    // The flight camera's rig punches its lens; the shake stands aside when vibration is switched off.
    private void Impact(float shakeSeconds, float shakeAmplitude)
    {
        var rig = services.CameraService.GetCurrentCameraTransform().GetComponent<CustomCamera>();
        if (rig is null) return;
        rig.PhysicalObjectFallImpact();
        if (Runtime.Current.Settings.Vibration) rig.Shake(shakeSeconds, shakeAmplitude);
    }

    private void IncreaseHits(int n)
    {
        hits += n;
        hitsText.text = hits.ToString(CultureInfo.InvariantCulture);
        // Each pulse runs from the normal size: one that began on a running pulse would end enlarged.
        var text = hitsText.transform;
        DOTween.To(() => 1f, s => text.localScale = new Vector3(s), HitsTextAnimEndScale, HitsTextAnimDuration)
            .SetEase(Ease.InOutSine)
            .SetLoops(2, LoopType.Yoyo)
            .SetTarget(text);
    }

    private void HandleCollisionEnter(Collision collision)
    {
        if (collision.gameObject.layer == GameLayers.Debris || grounded) return;
        var normal = collision.contactCount > 0 ? collision.GetContact(0).normal : Vector3.Zero;
        if (Vectors.Angle(Vector3.UnitY, normal) > MaxGroundAngle) return;
        Log.Info(collision.gameObject.name);
        grounded = true;
        GroundHit();
    }

    private void GroundHit()
    {
        joystick.gameObject.SetActive(false);
        // A counter at its top stays there instead of wrapping to a negative attempt number.
        var attempt = services.PlayerDataService.AttemptNum;
        if (attempt < int.MaxValue) services.PlayerDataService.AttemptNum = attempt + 1;
        services.CameraService.Follow(null);
        services.CameraService.LookAt(null);
        Haptics.Vibrate(LandingVibrationMilliseconds);
        Impact(LandingShakeDuration, LandingShakeAmplitude);
        physicalObject.Destroy(true);
        SlowMotion.Play(BurstTimeScale, BurstSlowHold, BurstSlowEaseOut);

        var replayState = replayStateFactory.Create();
        replayState.SetPhysicalObject(physicalObject);
        OnBeginExit?.Invoke(this, new StateBeginExitEventArgs(replayState, new DelayedTransition(NextStateTransitionDuration)));
    }

    public class Factory : PhysicalObjectControlStateFactory<PhysicalObjectFlyState> { }
}
