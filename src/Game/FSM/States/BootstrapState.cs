using System.Collections;

/// <summary>
/// The first state of every scene load: builds the level in one step (building, city, player, item) and
/// hands over at once to the observation or the menu.
/// </summary>
public class BootstrapState : IState
{
    /// <summary>True: the next bootstrap goes to the observation state. Survives scene loads.</summary>
    public static bool NeedObservation = true;

    public const float TransitionDuration = 1f;

    private readonly AllServices services;
    private readonly Player.Factory playerFactory;
    private readonly MenuState.Factory menuStateFactory;
    private readonly ObservationState.Factory observationStateFactory;
    private readonly BuildingTypeProgressionConfig buildingTypeProgressionConfig;
    private readonly PhysicalObject.IFactory physicalObjectFactory;

    public event EventHandler<StateBeginExitEventArgs>? OnBeginExit;

    public BootstrapState(AllServices services, Player.Factory playerFactory, MenuState.Factory menuStateFactory,
        ObservationState.Factory observationStateFactory, BuildingTypeProgressionConfig buildingTypeProgressionConfig,
        PhysicalObject.IFactory physicalObjectFactory)
    {
        this.services = services;
        this.playerFactory = playerFactory;
        this.menuStateFactory = menuStateFactory;
        this.observationStateFactory = observationStateFactory;
        this.buildingTypeProgressionConfig = buildingTypeProgressionConfig;
        this.physicalObjectFactory = physicalObjectFactory;
    }

    public void BeginEnter()
    {
        InitServices();
        BuildLocation();
        GoNextState();
    }

    public void EndEnter()
    {
        services.CameraService.ActivateCamera(0);
        if (NeedObservation) return;
        Log.Info("No");
        var player = Player.instance.GetTransform();
        services.CameraService.LookAt(player);
        services.CameraService.Follow(player);
    }

    public IEnumerator Execute()
    {
        yield return null;
    }

    public void EndExit() { }

    private void InitServices()
    {
        // A hand-edited height far past anything playable would stall this start for hours.
        ProgressBounds.Clamp(services.PlayerDataService);
        // A stored index past the end (the last type's height was reached) keeps the last type.
        var element = buildingTypeProgressionConfig.ElementAt(services.PlayerDataService.OpenedBuildingTypeIndex);
        services.BuilderService.Init(element.buildingType);
        services.CityGeneratorService.Init();
    }

    private void BuildLocation()
    {
        for (var i = 0; i < services.PlayerDataService.Height; i++) services.BuilderService.Build(false);
        SpawnPlayer(services.BuilderService.GetPlayerPoint());
        InitPhysicalObject();
    }

    private void SpawnPlayer(Vector3 position)
    {
        var player = playerFactory.Create();
        player.GetTransform().position = position;
    }

    private void InitPhysicalObject()
    {
        var item = physicalObjectFactory.Create(services.PlayerDataService.Item);
        item.GetTransform().position = Player.instance.GetTransform().position + Vector3.UnitZ * 5f + -Vector3.UnitY * 3f;
    }

    private void GoNextState()
    {
        IState next = NeedObservation ? observationStateFactory.Create() : menuStateFactory.Create();
        OnBeginExit?.Invoke(this, new StateBeginExitEventArgs(next, new SimpleTransition()));
    }

    public class Factory : PlaceholderFactory<BootstrapState> { }
}
