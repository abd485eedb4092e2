/*
 * Runs the aiming step: drags slide the held item over a bounded rectangle, and letting go either
 * throws it or leaves it for another try. SetPhysicalObject and BeginEnter must come before
 * EndEnter, which needs both the item and the loaded template. From there the work happens in the
 * two input handlers, not in Execute. HandleDrag moves the item and keeps the last movement in
 * throwDir; HandleEndDrag turns that into a force, hands the item to the fly state's factory and
 * raises OnBeginExit.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Microsoft.Extensions.DependencyInjection;

/// <summary>Aiming: the item slides under the pointer; an upward flick throws it.</summary>
public class PhysicalObjectThrowState : IState, IPhysicalObjectControlState
{
    public const float TipTextScale = 1.3f;
    public const float TipTextScaleDuration = 0.25f;
    /// <summary>How far the item may be slid to either side and forward, world units.</summary>
    public const float DragHalfWidth = 7f;
    public const float DragDepth = 16f;
    /// <summary>
    /// Share of the remaining distance covered per second of frame time: at 60 frames a second one
    /// drag event closes 5/60, about 8%, of the gap.
    /// </summary>
    public const float DragFollowRate = 5f;
    /// <summary>The longest flick, in pixels per frame; quicker flicks throw as far as this one.</summary>
    public const float MaxThrowLength = 80f;

    private Template uiTemplate = null!;
    private GameObject uiGO = null!;
    private GameObject tipTextGO = null!;
    private readonly PhysicalObjectFlyState.Factory physicalObjectFlyStateFactory;
    public event EventHandler<StateBeginExitEventArgs>? OnBeginExit;
    private IPhysicalObject physicalObject = null!;
    private Transform physicalObjectTransform = null!;
    private readonly string uiResPath;
    /// <summary>
    /// World-space gap between the item and the pointer when a gesture starts; adding it back keeps
    /// the item from jumping under the pointer.
    /// </summary>
    private Vector3 offset;
    private Vector3 screenPoint;
    private Vector3 transformedDragDelta;
    /// <summary>
    /// The last movement that was not zero, so a pause just before release does not erase the
    /// flick; its length later sets the force.
    /// </summary>
    private Vector3 throwDir = Vector3.Zero;
    [SuppressMessage("Style", "IDE0052:Remove unread private member",
        Justification = "The throw state is built with the game's configuration, kept for the aiming arrow; nothing reads it yet.")]
    private readonly GameConfig gameConfig;
    private readonly Camera mainCamera;
    private bool offsetCalculated;
    private float minX;
    private float maxX;
    private float minZ;
    private float maxZ;
    private readonly AllServices services;

    public PhysicalObjectThrowState(AllServices services, [FromKeyedServices("ThrowStateUIResPath")] string uiResPath,
        PhysicalObjectFlyState.Factory physicalObjectFlyStateFactory, GameConfig gameConfig, Camera mainCamera)
    {
        this.services = services;
        this.uiResPath = uiResPath;
        this.physicalObjectFlyStateFactory = physicalObjectFlyStateFactory;
        this.gameConfig = gameConfig;
        this.mainCamera = mainCamera;
    }

    public void SetPhysicalObject(IPhysicalObject physicalObject)
    {
        this.physicalObject = physicalObject;
        physicalObjectTransform = physicalObject.GetTransform();
        physicalObject.Grab();
    }

    public void BeginEnter()
    {
        uiTemplate = Resources.Load<Template>(uiResPath);
    }

    public void EndEnter()
    {
        uiGO = EngineObject.Instantiate(uiTemplate);
        tipTextGO = uiGO.transform.Find(ThrowScreen.TipText)?.gameObject
            ?? throw new InvalidOperationException($"the throw screen '{uiResPath}' has no child '{ThrowScreen.TipText}'");
        services.InputService.onDrag += HandleDrag;
        services.InputService.onEndDrag += HandleEndDrag;
        tipTextGO.transform.DOScale(TipTextScale, TipTextScaleDuration);
        tipTextGO.GetComponent<KeepClearOf>()?.Avoid(Player.instance?.GetTransform(), physicalObjectTransform);
        CalculateDragRect();
    }

    public IEnumerator Execute()
    {
        yield return null;
    }

    public void EndExit()
    {
        EngineObject.Destroy(uiGO);
        Unsubscribe();
    }

    /// <summary>
    /// The rectangle is fixed around where the item stands on entry, so repeated drags cannot walk
    /// it further away. An item at X 3, Z 10 may move over X -4 to 10 and Z 10 to 26, never back
    /// behind its start.
    /// </summary>
    private void CalculateDragRect()
    {
        var p = physicalObjectTransform.position;
        minX = p.X - DragHalfWidth;
        maxX = p.X + DragHalfWidth;
        minZ = p.Z;
        maxZ = p.Z + DragDepth;
    }

    private void HandleDrag(Vector3 pointerPos)
    {
        var position = physicalObjectTransform.position;
        if (!offsetCalculated)
        {
            // The depth taken here is reused for the whole gesture, since turning a screen point
            // into a world point needs a distance from the camera.
            screenPoint = mainCamera.WorldToScreenPoint(position);
            offset = position - mainCamera.ScreenToWorldPoint(new Vector3(pointerPos.X, pointerPos.Y, screenPoint.Z));
            offsetCalculated = true;
        }

        var delta = services.InputService.DragDelta;
        transformedDragDelta = new Vector3(delta.X, 0f, delta.Y);

        var p = mainCamera.ScreenToWorldPoint(new Vector3(pointerPos.X, pointerPos.Y, screenPoint.Z));
        var target = new Vector3(
            Math.Clamp(p.X + offset.X, minX, maxX),
            position.Y,
            Math.Clamp(p.Z + offset.Z, minZ, maxZ));
        // The mouse keeps the item under itself; a held key drives its pointer on and on.
        if (services.InputService is InputService { KeyDragging: true }) target = KeepInView(position, target);
        // Clamped to 1 so that a frame of 0.2 seconds or longer lands on the target instead of
        // overshooting it.
        physicalObjectTransform.position = Vector3.Lerp(position, target, Math.Clamp(Time.deltaTime * DragFollowRate, 0f, 1f));

        if (transformedDragDelta.Length() > 0f) throwDir = transformedDragDelta;
    }

    /// <summary>Share of the window's shorter side kept between the aimed item's centre and the window's edges.</summary>
    public const float ViewMargin = 0.12f;

    /// <summary>
    /// The item aimed by keys stays in the window: a target that would take its centre near or past an edge is
    /// given up along the axis that does it, keeping the other.
    /// </summary>
    private Vector3 KeepInView(Vector3 from, Vector3 target)
    {
        // An item already outside the margin gets its target unchanged; otherwise the tests below
        // could hold it there.
        if (InView(target) || !InView(from)) return target;
        var sideways = new Vector3(target.X, target.Y, from.Z);
        if (InView(sideways)) return sideways;
        var forward = new Vector3(from.X, target.Y, target.Z);
        return InView(forward) ? forward : from;
    }

    private bool InView(Vector3 world)
    {
        var s = mainCamera.WorldToScreenPoint(world);
        // In a 1920 by 1080 window the margin is 0.12 times 1080, about 130 pixels, on all four
        // sides. A point behind the camera has no positive depth and fails, whatever its X and Y.
        var margin = ViewMargin * MathF.Min(Screen.width, Screen.height);
        return s.Z > 0f && s.X >= margin && s.X <= Screen.width - margin && s.Y >= margin && s.Y <= Screen.height - margin;
    }

    private void HandleEndDrag(Vector3 pointerPos)
    {
        offsetCalculated = false;
        // The last movement went down the screen: no throw, the next gesture aims again.
        if (throwDir.Z < 0f) return;
        ThrowObject();
        Unsubscribe();
        physicalObjectFlyStateFactory.SetPhysicalObject(physicalObject);
        var flyState = physicalObjectFlyStateFactory.Create();
        OnBeginExit?.Invoke(this, new StateBeginExitEventArgs(flyState, new SimpleTransition()));
    }

    private void ThrowObject()
    {
        physicalObject.Drop();
        physicalObject.SetKinematic(false);

        var dir = throwDir;
        // A flick of (60, 0, 80) has length 100 and becomes (48, 0, 64): same direction, length
        // 80. A zero throwDir never reaches the division.
        if (dir.LengthSquared() > MaxThrowLength * MaxThrowLength) dir = dir / dir.Length() * MaxThrowLength;
        physicalObject.ApplyForce(dir);

        var position = physicalObjectTransform.position;
        services.VFXService.SpawnVFX(position, VFXService.VFXType.Windlines, physicalObjectTransform, position.Y / 500f + 0.5f, 0.25f);

        var r1 = Rng.Range(0.15f, 1f);
        var r2 = Rng.Range(0.15f, 1f);
        var r3 = Rng.Range(0.15f, 1f);
        var s = Rng.value > 0.5f ? 1f : -1f;
        physicalObject.SetAngularVelocity(new Vector3(r1 * s, r2 * s, r3 * s));
    }

    /// <summary>
    /// Runs on a throw and again from EndExit, which also covers leaving without one; removing a
    /// handler that is not attached does nothing.
    /// </summary>
    private void Unsubscribe()
    {
        services.InputService.onDrag -= HandleDrag;
        services.InputService.onEndDrag -= HandleEndDrag;
    }

    public class Factory : PhysicalObjectControlStateFactory<PhysicalObjectThrowState> { }
}
