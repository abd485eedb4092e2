using System.Collections;
using Haldmoor;
using Microsoft.Extensions.DependencyInjection;

/// <summary>The landing replayed: the last seconds of the flight, seen twice from two cameras.</summary>
public class ReplayState : IState, IPhysicalObjectControlState
{
    /// <summary>Seconds of the recording played back, and how long each camera position is held.</summary>
    public const float PlaybackTime = 2f;

    public event EventHandler<StateBeginExitEventArgs>? OnBeginExit;
    private Template uiTemplate = null!;
    private GameObject? uiGO;
    private IPhysicalObject? physicalObject;
    private readonly string uiResPath;
    private readonly EndGameState.Factory endGameStateFactory;
    private readonly AllServices services;
    private readonly ClipRecorder clips;

    public ReplayState(AllServices services, [FromKeyedServices("ReplayStateUIResPath")] string uiResPath,
        EndGameState.Factory endGameStateFactory, ClipRecorder clips)
    {
        this.clips = clips;
        this.services = services;
        this.uiResPath = uiResPath;
        this.endGameStateFactory = endGameStateFactory;
    }

    public void SetPhysicalObject(IPhysicalObject physicalObject) => this.physicalObject = physicalObject;

    public void BeginEnter() => uiTemplate = Resources.Load<Template>(uiResPath);

    public void EndEnter()
    {
        uiGO = EngineObject.Instantiate(uiTemplate);
        services.CameraService.ActivateCamera(3);
        clips.BeginReplay();
        clips.Attach(uiGO.transform.Find(ClipRecorder.ReplaySaveButton)
            ?? throw new InvalidOperationException($"the replay screen has no '{ClipRecorder.ReplaySaveButton}'"));
    }

    public IEnumerator Execute()
    {
        var firstFromAbove = SwitchCamera(new Vector3(0f, 50f, 30f), pass: 0, sameShotAsBefore: false);
        yield return new WaitForSeconds(PlaybackTime);
        SwitchCamera(new Vector3(-30f, 50f, 0f), pass: 1, sameShotAsBefore: firstFromAbove);
        yield return new WaitForSeconds(PlaybackTime);
        var endGameState = endGameStateFactory.Create();
        OnBeginExit?.Invoke(this, new StateBeginExitEventArgs(endGameState, new SimpleTransition()));
        yield return null;
    }

    public void EndExit()
    {
        clips.EndReplay();
        EngineObject.Destroy(uiGO);
    }

    /// <summary>Share of the screen's height the burst fills in a pass, and where the push-in of a repeated shot ends.</summary>
    public const float FrameShare = 0.34f;
    public const float PushInShare = 0.6f;

    /// <summary>Places the camera for a pass; true when a building in the way sent it straight above the burst.</summary>
    private bool SwitchCamera(Vector3 offset, int pass, bool sameShotAsBefore)
    {
        var destroyPos = physicalObject?.GetDestroyPos() ?? Vector3.Zero;
        var fromAbove = IsBuildingInTheWay(destroyPos, offset);
        var position = fromAbove ? destroyPos + new Vector3(0f, 50f, 0f) : destroyPos + offset;
        services.CameraService.SetCameraPosition(position);
        services.CameraService.SetCameraRotation(Rotations.LookRotation(destroyPos - position, Vector3.UnitY));
        FrameBurst(destroyPos, pushIn: pass > 0 && fromAbove && sameShotAsBefore);
        Replay();
        return fromAbove;
    }

    /// <summary>
    /// The camera's lens frames the burst, not the city around it; the second of two shots from straight
    /// above pushes in slowly, so the passes are not the same picture.
    /// </summary>
    private void FrameBurst(Vector3 burst, bool pushIn)
    {
        var guard = services.CameraService.GetCurrentCameraTransform().GetComponent<CameraGuard>();
        if (guard is null) return;
        guard.Frame(burst, FrameShare, pushIn ? PushInShare : FrameShare, pushIn ? PlaybackTime : 0f);
    }

    /// <summary>
    /// A building within 40 units of the way from the burst to the camera spot. The sweep does not report
    /// buildings it starts inside, so one that close to the burst is found by the overlap instead; without
    /// it the camera could be put inside that building.
    /// </summary>
    private static bool IsBuildingInTheWay(Vector3 destroyPos, Vector3 offset)
    {
        const float radius = 40f;
        var direction = Vectors.Normalized(offset);
        if (Physics.SphereCast(destroyPos, radius, direction, out _, offset.Length() + 1f, GameLayers.BuildingMask)) return true;
        return Physics.OverlapSphere(destroyPos, radius, GameLayers.BuildingMask).Length > 0;
    }

    private static void Replay()
    {
        var tracker = Tracker.Instance;
        if (tracker is null) return; // the application is quitting: nothing left to play
        tracker.Stop();
        tracker.CurrentTime = tracker.TotalTime - PlaybackTime;
        tracker.Play();
    }

    public class Factory : PhysicalObjectControlStateFactory<ReplayState> { }
}
