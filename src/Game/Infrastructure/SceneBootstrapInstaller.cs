/// <summary>Binds everything that lives for one load of the game scene: paths, factories, configs, services.</summary>
public class SceneBootstrapInstaller : MonoInstaller
{
    public BlocksBuilderService builderService = null!;
    public ObstaclesConfig obstaclesConfig = null!;
    public GameConfig gameConfig = null!;
    public PhysicalObjectsConfig physicalObjectsConfig = null!;
    public VFXService vfxService = null!;
    public CameraService cameraService = null!;
    public ObstaclesBuilderService obstaclesBuilderService = null!;
    public CameraBlendSettings cameraBlendSettings = null!;
    public VirtualCamera[] cameras = [];
    public BuildingTypeProgressionConfig buildingTypeProgressionConfig = null!;
    public CityBlocksConfig cityBlocksConfig = null!;
    public CityGeneratorService CityGeneratorService = null!;
    /// <summary>
    /// Resource paths, passed on by BindResPaths and BindFactories; they are read while
    /// InstallBindings runs, so they have to be set before it.
    /// </summary>
    public string MenuStateUIResPath = "";
    public string ThrowStateUIResPath = "";
    public string PhysicalObjectFlyStateUIResPath = "";
    public string playerPrefabResPath = "";
    public string BuildVFXResPath = "";
    public string WindlinesVFXResPath = "";
    public string ReplayUiResPath = "";
    public string ScoresTextMeshResPath = "";
    public string EndGameUIResPath = "";
    public string LockSpriteResPath = "";
    public string WaterMuzzleVFXResPath = "";

    /// <summary>
    /// A missing main camera throws in BindCameraService; the four steps after it are then not
    /// reached.
    /// </summary>
    public override void InstallBindings()
    {
        BindResPaths();
        BindFactories();
        BindBuilderService();
        BindConfigs();
        BindCameraService();
        BindObstaclesBuilderService();
        BindCityGenerator();
        BindVFXService();
        BindAllServices();
    }

    /// <summary>
    /// The paths are all plain strings, so the type alone cannot tell them apart: each gets an id,
    /// and a constructor asks by that id, as PhysicalObjectThrowState does for its screen. Renaming
    /// an id here means renaming it where it is asked for; the compiler will not notice a mismatch.
    /// </summary>
    private void BindResPaths()
    {
        Container.BindInstance(MenuStateUIResPath).WithId("MenuStateUIResPath");
        Container.BindInstance(ThrowStateUIResPath).WithId("ThrowStateUIResPath");
        Container.BindInstance(PhysicalObjectFlyStateUIResPath).WithId("PhysicalObjectFlyStateUIResPath");
        // The id differs from the field's name: ReplayState asks for it as ReplayStateUIResPath.
        Container.BindInstance(ReplayUiResPath).WithId("ReplayStateUIResPath");
        Container.BindInstance(playerPrefabResPath).WithId("PlayerPrefabResPath");
        Container.BindInstance(BuildVFXResPath).WithId("BuildVFXResPath");
        Container.BindInstance(WaterMuzzleVFXResPath).WithId("WaterMuzzleResPath");
        Container.BindInstance(WindlinesVFXResPath).WithId("WindlinesVFXResPath");
        Container.BindInstance(ScoresTextMeshResPath).WithId("ScoresTextMeshResPath");
        Container.BindInstance(EndGameUIResPath).WithId("EndGameUIResPath");
        Container.BindInstance(LockSpriteResPath).WithId("LockSpriteResPath");
    }

    private void BindFactories()
    {
        // One shared instance of each factory. PhysicalObjectThrowState sets the item on the fly
        // state's factory and then calls Create on it, so the factory carries data between the two
        // calls.
        Container.Bind<PhysicalObjectFlyState.Factory>().AsSingle();
        Container.Bind<ReplayState.Factory>().AsSingle();
        Container.Bind<PhysicalObjectThrowState.Factory>().AsSingle();
        Container.BindFactory<MenuState, MenuState.Factory>();
        // The path is taken at the moment of binding; changing the field afterwards does not
        // change which prefab the player is made from.
        Container.BindFactory<IPlayer, Player.Factory>().FromComponentInNewPrefabResource(playerPrefabResPath);
        Container.Bind<PhysicalObject.IFactory>().To<PhysicalObject.Factory>().AsSingle();
        Container.BindFactory<EndGameState, EndGameState.Factory>();
        Container.BindFactory<ObservationState, ObservationState.Factory>();
        Container.BindFactory<BootstrapState, BootstrapState.Factory>();
    }

    private void BindBuilderService() => Container.Bind<IBlocksBuilderService>().FromInstance(builderService).AsSingle();

    private void BindConfigs()
    {
        Container.BindInstance(gameConfig);
        Container.BindInstance(buildingTypeProgressionConfig);
        Container.BindInstance(cityBlocksConfig);
        Container.BindInstance(physicalObjectsConfig);
        Container.BindInstance(obstaclesConfig);
        Container.BindInstance(cameraBlendSettings);
    }

    private void BindCameraService()
    {
        // The camera has to exist before the bindings are installed. Failing here names the cause,
        // ahead of any state that takes a Camera in its constructor, such as the throw state.
        var mainCamera = Camera.main ?? throw new InvalidOperationException("the game scene has no main camera");
        Container.BindInstance(mainCamera);
        Container.BindInstance(cameras);
        Container.Bind<ICameraService>().FromInstance(cameraService).AsSingle();
    }

    /// <summary>
    /// Bound under its own class, unlike the blocks builder, camera and city services, which are
    /// bound under their interfaces.
    /// </summary>
    private void BindObstaclesBuilderService() => Container.BindInstance(obstaclesBuilderService);

    private void BindCityGenerator() => Container.Bind<ICityGeneratorService>().FromInstance(CityGeneratorService).AsSingle();

    private void BindVFXService() => Container.Bind<IVFXService>().FromInstance(vfxService).AsCached();

    private void BindAllServices()
    {
        Log.Info("Binding!");
        // Built by the container, not handed in. States take this one object and reach the
        // services through it: input and effects in the throw state, the camera in the replay.
        Container.Bind<AllServices>().AsSingle();
    }
}
