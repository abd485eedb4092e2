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
    public const string ScoresTextName = "Scores Text";
    /// <summary>The first flight's tip, kept clear of the item.</summary>
    public const string FlightTipName = "Tip";
    /// <summary>Contacts with a normal further than this from up (degrees) are walls, not a landing.</summary>
    public const float MaxGroundAngle = 50f;
    public const float FirstHitDelay = 0.2f;
    public const float HitInterval = 0.1f;
    public const int HitVibrationMilliseconds = 50;
    public const int LandingVibrationMilliseconds = 200;
    /// <summary>An item slower than this (units a second) for <see cref="StillDuration"/> has come to rest without landing.</summary>
    public const float StillSpeed = 0.5f;
    public const float StillDuration = 2f;
    /// <summary>No flight lasts longer than this, landed or not.</summary>
    public const float MaxFlightDuration = 20f;

    public event EventHandler<StateBeginExitEventArgs>? OnBeginExit;
    private IPhysicalObject physicalObject = null!;
    private Transform physicalObjectTransform = null!;
    private Template uiTemplate = null!;
    private GameObject uiGO = null!;
    private Joystick joystick = null!;
    private readonly ReplayState.Factory replayStateFactory;
    private Text hitsText = null!;
    private bool grounded;
    private float obstacleCollisionTimer = FirstHitDelay;
    private int hits;
    private readonly string uiResPath;
    private readonly AllServices services;
    private float flightTime;
    private float stillTime;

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
        hitsText = uiGO.transform.Find(ScoresTextName)?.GetComponent<Text>()
            ?? throw new InvalidOperationException($"the flight screen '{uiResPath}' has no text '{ScoresTextName}'");
        uiGO.transform.Find(FlightTipName)?.GetComponent<KeepClearOf>()?.Avoid(physicalObjectTransform);
        services.CameraService.SetCameraPosition(physicalObjectTransform.position + new Vector3(0f, 10f, 0f));
        Haptics.Init();
        Tracker.Instance?.Record();
        physicalObject.onTriggerEnter += HandleTriggerEnter;
        physicalObject.onCollisionEnter += HandleCollisionEnter;
    }

    public IEnumerator Execute()
    {
        while (true)
        {
            Steer();
            obstacleCollisionTimer -= Time.deltaTime;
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
        if (stillTime < StillDuration && flightTime < MaxFlightDuration) return;
        Log.Info($"Flight ended without a landing after {flightTime.ToString("0.##", CultureInfo.InvariantCulture)} s");
        grounded = true;
        GroundHit();
    }

    private void HandleTriggerEnter(Collider other)
    {
        if (other.GetComponent<Target>() is not null) services.PlayerDataService.TargetDestroyed = true;
        if (other.tag != GameTags.Obstacle || obstacleCollisionTimer > 0f) return;
        obstacleCollisionTimer = HitInterval;
        services.PlayerDataService.HitsCount += 1;
        IncreaseHits(1);
        Haptics.Vibrate(HitVibrationMilliseconds);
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
        services.PlayerDataService.AttemptNum += 1;
        services.CameraService.Follow(null);
        services.CameraService.LookAt(null);
        Haptics.Vibrate(LandingVibrationMilliseconds);
        physicalObject.Destroy(true);

        var replayState = replayStateFactory.Create();
        replayState.SetPhysicalObject(physicalObject);
        OnBeginExit?.Invoke(this, new StateBeginExitEventArgs(replayState, new DelayedTransition(NextStateTransitionDuration)));
    }

    public class Factory : PhysicalObjectControlStateFactory<PhysicalObjectFlyState> { }
}
