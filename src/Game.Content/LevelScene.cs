/// <summary>
/// Scene 0, laid out in code: light and fog, the main camera and four virtual cameras, the ground,
/// the growing buildings around the main tower, the spots of the city blocks, the services and the
/// installer that wires them, and the entry component.
/// </summary>
public static class LevelScene
{
    /// <summary>City blocks are squares of this side; the city is a grid of 5 x 5 of them around the tower.</summary>
    public const float BlockSize = 60f;
    public const int GridRadius = 2;
    /// <summary>How far from the camera the city's details are drawn: a fifth into the fog, where a 1 m part is 4-5 pixels.</summary>
    public const float DetailDistance = 200f;
    /// <summary>How far the small details (a flower, a valve, a few centimetres) are drawn: 3 pixels there.</summary>
    public const float SmallDetailDistance = 80f;
    /// <summary>
    /// Up to this height of the eye the fog is as set (the look from the roofs up to about 60 floors); higher, its
    /// distances grow with the height, so from any height the ground below shows through the same haze.
    /// </summary>
    public const float FogHeight = 250f;
    /// <summary>
    /// How far the city itself is drawn: for an eye below <see cref="FogHeight"/> four fifths into the fog, where it keeps
    /// a fifth of its colour. Past it the city's coarse copy and the buildings' boxes stand in, so a view from high up
    /// costs what the views from low down cost.
    /// </summary>
    public const float DrawDistance = 360f;
    /// <summary>Half the side of the square the city's blocks cover (the level's ground leaves it to them).</summary>
    public const float CityHalf = GridRadius * BlockSize + BlockSize * 0.5f;
    /// <summary>The legendary block stands straight in front of the tower, where most throws land.</summary>
    public static readonly Vector3 MainSpawnPoint = new(0f, 0f, BlockSize);

    public const string MenuScreenPath = "UI/MenuScreen";
    public const string ThrowScreenPath = "UI/ThrowScreen";
    public const string FlightScreenPath = "UI/FlightScreen";
    public const string ReplayScreenPath = "UI/ReplayScreen";
    public const string EndGamePopupPath = "UI/EndGamePopup";
    public const string LockSpritePath = "UI/LockSprite";
    public const string ClapperPath = "UI/Clapper";
    /// <summary>Seconds after the scene starts before the clapper shows, as the camera begins to rise.</summary>
    public const float ClapperDelay = 0.25f;

    /// <summary>Growing neighbours: left and right of the tower, leaving the throw's way in front clear.</summary>
    private static readonly (Vector3 foot, string typePath)[] Neighbours =
    {
        (new Vector3(-20f, 0f, -6f), CityContent.OfficeTypePath),
        (new Vector3(20f, 0f, -6f), CityContent.ApartmentsTypePath),
        (new Vector3(-21f, 0f, 17f), CityContent.ApartmentsTypePath),
        (new Vector3(21f, 0f, 17f), CityContent.OfficeTypePath),
    };

    public static void Build()
    {
        // The items panel's icons are painted with the scene (once per run), not in the menu's first frame.
        foreach (var icon in ItemContent.IconPaths) Resources.Load<Sprite>(icon);
        BuildLightAndFog();
        BuildMainCamera();
        var (plaza, groundMaterial) = BuildGround();

        var obstacles = new GameObject("Obstacles Builder").AddComponent<ObstaclesBuilderService>();
        obstacles.otherSpawnPoints = BuildFixedSpots(obstacles.transform, out var square);
        var builder = BuildBuildingMarks();
        var city = BuildCityGenerator();
        city.farStandIn = true;
        city.blockSize = BlockSize;
        city.fixedGround.Add(plaza);
        city.fixedGround.Add(square);
        city.emptyLot = groundMaterial;
        var cameras = BuildVirtualCameras(out var blends);
        var cameraService = new GameObject("Camera Service").AddComponent<CameraService>();
        var vfx = new GameObject("VFX Service").AddComponent<VFXService>();

        var context = new GameObject("Scene Context");
        context.AddComponent<SceneContext>();
        var installer = context.AddComponent<SceneBootstrapInstaller>();
        installer.builderService = builder;
        installer.obstaclesConfig = Resources.Load<ObstaclesConfig>(CityContent.ObstaclesPath);
        installer.gameConfig = Resources.Load<GameConfig>(GameContent.GameConfigPath);
        installer.physicalObjectsConfig = Resources.Load<PhysicalObjectsConfig>(ItemContent.PhysicalObjectsConfigPath);
        installer.vfxService = vfx;
        installer.cameraService = cameraService;
        installer.obstaclesBuilderService = obstacles;
        installer.cameraBlendSettings = blends;
        installer.cameras = cameras;
        installer.buildingTypeProgressionConfig = Resources.Load<BuildingTypeProgressionConfig>(CityContent.BuildingTypeProgressionPath);
        installer.cityBlocksConfig = Resources.Load<CityBlocksConfig>(CityContent.CityBlocksPath);
        installer.CityGeneratorService = city;
        installer.MenuStateUIResPath = MenuScreenPath;
        installer.ThrowStateUIResPath = ThrowScreenPath;
        installer.PhysicalObjectFlyStateUIResPath = FlightScreenPath;
        installer.playerPrefabResPath = ItemContent.PlayerPath;
        installer.BuildVFXResPath = ItemContent.BuildVfxPath;
        installer.WindlinesVFXResPath = ItemContent.WindlinesVfxPath;
        installer.ReplayUiResPath = ReplayScreenPath;
        installer.ScoresTextMeshResPath = ItemContent.ScoresTextPath;
        installer.EndGameUIResPath = EndGamePopupPath;
        installer.LockSpriteResPath = LockSpritePath;
        installer.WaterMuzzleVFXResPath = ItemContent.WaterMuzzleVfxPath;
        AdsUITemplate.Build(context.transform);

        // The camera service hands the blend list to the brain; pairs not in it take this long.
        CameraBrain.Current.DefaultBlendTime = 0.8f;

        var game = new GameObject("Game").AddComponent<Game>();
        new GameObject("Pause Menu").AddComponent<PauseMenu>().game = game;
        BuildClapper();
        // Far ahead of the roof, a stunt plane loops the loop.
        EngineObject.Instantiate(Resources.Load<Template>(CityContent.StuntPlanePath)).transform.position = new Vector3(0f, 90f, 260f);
        // The recorder's debug panel, hidden until F1.
        Haldmoor.TrackerDebuggerTemplate.Build();
    }

    /// <summary>
    /// Made after "Game" on purpose: components start in the order they were made, so the bootstrap reads
    /// NeedObservation in Game's start before the clapper's start clears it.
    /// </summary>
    private static void BuildClapper()
    {
        var anim = new GameObject("Clapper Anim").AddComponent<PlayClapperAnim>();
        anim.clapperObject = EngineObject.Instantiate(Resources.Load<Template>(ClapperPath));
        anim.time = ClapperDelay;
    }

    private static void BuildLightAndFog()
    {
        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.color = new Color(1f, 0.96f, 0.88f);
        light.intensity = 0.85f;
        sun.transform.rotation = Rotations.Euler(50f, -35f, 0f);
        RenderSettings.ambientLight = new Color(0.42f, 0.45f, 0.52f);
        RenderSettings.skyColor = new Color(0.62f, 0.78f, 0.93f);
        RenderSettings.fog = true;
        // Fog fades into the sky's own colour, so the far ground meets the sky without a seam.
        RenderSettings.fogColor = new Color(0.62f, 0.78f, 0.93f);
        RenderSettings.fogStartDistance = 140f;
        RenderSettings.fogEndDistance = 420f;
        RenderSettings.fogHeight = FogHeight;
        RenderSettings.drawDistance = DrawDistance;
        // Past this the city drops its small parts: a lamp or a wheel is a pixel there, and half fogged.
        RenderSettings.detailDistance = DetailDistance;
        RenderSettings.smallDetailDistance = SmallDetailDistance;
    }

    private static void BuildMainCamera()
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.nearClipPlane = 0.3f;
        // Past the fog's end from the highest roofs: the fog, not the far plane, ends the view.
        camera.farClipPlane = 100000f;
        // The rig, without targets, only lends its field-of-view punch on impact to whatever camera is live.
        go.AddComponent<CustomCamera>();
        go.transform.position = new Vector3(0f, 40f, -30f);
    }

    private static (GameObject Plaza, Material Ground) BuildGround()
    {
        // Far wider than the city: seen from high up, the ground must reach the fog before it ends. It leaves the city's
        // square to the blocks and to their coarse copy, which lies a little lower than they do.
        const float extent = 4000f;
        var ground = new GameObject("Ground") { layer = GameLayers.Ground };
        var groundMaterial = new Material(new Color(0.36f, 0.40f, 0.36f));
        // It stands for the world all round, so it is drawn as far as the fog lets it show.
        MeshRenderer.Create(ground, GroundAround(CityHalf, GroundHalf), groundMaterial).standIn = true;
        var collider = ground.AddComponent<BoxCollider>();
        collider.size = new Vector3(extent, 1f, extent);
        collider.center = new Vector3(0f, -0.5f, 0f);

        // The tower's own square: a plaza the neighbours stand on.
        var plaza = new GameObject("Tower Plaza") { layer = GameLayers.Ground };
        MeshRenderer.Create(plaza, Mesh.Box(new Vector3(BlockSize, 0.2f, BlockSize), pivotAtBottom: true), new Material(new Color(0.62f, 0.62f, 0.60f)));
        // Solid where it is drawn: an item lands on the paving, and its stain lies on top instead of hidden under it.
        var paving = plaza.AddComponent<BoxCollider>();
        paving.size = new Vector3(BlockSize, 0.2f, BlockSize);
        paving.center = new Vector3(0f, 0.1f, 0f);
        return (plaza, groundMaterial);
    }

    /// <summary>How far the drawn ground reaches: past the fog's end seen from 10,000 floors up.</summary>
    public const float GroundHalf = 80000f;

    /// <summary>Flat ground from <paramref name="inner"/> to <paramref name="outer"/> around the origin, the square inside left open.</summary>
    public static Mesh GroundAround(float inner, float outer)
    {
        var ring = new StandInMesh();
        var white = Color.white;
        void Rect(float x0, float z0, float x1, float z1) =>
            ring.Quad(new(x0, 0f, z0), new(x1, 0f, z0), new(x1, 0f, z1), new(x0, 0f, z1), Vector3.UnitY, white);
        Rect(-outer, inner, outer, outer);
        Rect(-outer, -outer, outer, -inner);
        Rect(-outer, -inner, -inner, inner);
        Rect(inner, -inner, outer, inner);
        return ring.ToMesh("Ground");
    }

    private static BlocksBuilderService BuildBuildingMarks()
    {
        var builder = new GameObject("Blocks Builder").AddComponent<BlocksBuilderService>();
        // A tall tower costs what can be seen or touched of it, not every floor.
        builder.streamBlocks = true;
        var main = new GameObject(BlocksBuilderService.MainBuildingName, builder.transform).AddComponent<BuildingMark>();
        builder.buildingMarks.Add(main);
        foreach (var (foot, typePath) in Neighbours)
        {
            var mark = new GameObject("City Building", builder.transform).AddComponent<BuildingMark>();
            mark.transform.position = foot;
            mark.buildingType = LoadCityBuildingType(typePath);
            builder.buildingMarks.Add(mark);
        }
        return builder;
    }

    // A neighbour tagged Main would take the player's standing point from the tower.
    private static BuildingType LoadCityBuildingType(string path)
    {
        var type = Resources.Load<BuildingType>(path);
        if (type.tag != BuildingType.Tag.CityBuilding)
            throw new ResourceException(path, $"field 'tag': is {type.tag}, but it grows beside the tower as a city building; tag it {BuildingType.Tag.CityBuilding}");
        return type;
    }

    /// <summary>
    /// Spots of the fixed scene: birds and a helicopter over the tower's square, and the square itself in
    /// front of the tower, where ordinary throws come down.
    /// </summary>
    private static Transform BuildFixedSpots(Transform parent, out GameObject square)
    {
        var root = new GameObject("Other Spawn Points", parent).transform;
        square = EngineObject.Instantiate(Resources.Load<Template>(CityContent.TowerSquarePath));
        square.transform.SetParent(root, worldPositionStays: true);
        AddSpot(root, new Vector3(-14f, 45f, 24f), ObstacleData.ObstacleType.Bird, 0.8f, 6f);
        AddSpot(root, new Vector3(12f, 70f, 30f), ObstacleData.ObstacleType.Bird, 0.6f, 7f);
        AddSpot(root, new Vector3(0f, 110f, 40f), ObstacleData.ObstacleType.Helicopter, 0.7f, 12f);
        return root;
    }

    private static void AddSpot(Transform parent, Vector3 position, ObstacleData.ObstacleType type, float probability, float interval)
    {
        var spot = new GameObject($"{type} Spot", parent).AddComponent<ObstacleSpawnPoint>();
        spot.transform.position = position;
        spot.type = type;
        spot.probability = probability;
        spot.interval = interval;
    }

    private static CityGeneratorService BuildCityGenerator()
    {
        var city = new GameObject("City Generator").AddComponent<CityGeneratorService>();
        var main = new GameObject("Main Spawn Point", city.transform).transform;
        main.position = MainSpawnPoint;
        city.mainSpawnPoint = main;
        for (var gx = -GridRadius; gx <= GridRadius; gx++)
        for (var gz = -GridRadius; gz <= GridRadius; gz++)
        {
            var position = new Vector3(gx * BlockSize, 0f, gz * BlockSize);
            if (position == Vector3.Zero || position == MainSpawnPoint) continue;
            var spot = new GameObject($"Spawn Point {gx},{gz}", city.transform).transform;
            spot.position = position;
            city.spawnPoints.Add(spot);
        }
        return city;
    }

    public const string StartCameraName = "CM Start";
    public const string AimCameraName = "CM Aim";
    public const string FlightCameraName = "CM Flight";
    public const string ReplayCameraName = "CM Replay";
    /// <summary>The replay frames a ball of this radius round the burst: the pieces and what they hit.</summary>
    public const float ReplayFrameRadius = 3f;

    private static VirtualCamera[] BuildVirtualCameras(out CameraBlendSettings blends)
    {
        var root = new GameObject("Virtual Cameras");
        VirtualCamera Make(string name, Vector3 offset, float fov, bool active, Action<CameraGuard>? guard = null)
        {
            var go = new GameObject(name, root.transform);
            var cam = go.AddComponent<VirtualCamera>();
            cam.Priority = 10; // equal priorities: the camera activated last is live
            cam.FollowOffset = offset;
            cam.Lens.FieldOfView = fov;
            // Every phase camera keeps its eye out of the city and its subject in sight.
            guard?.Invoke(go.AddComponent<CameraGuard>());
            go.SetActive(active);
            return cam;
        }
        var cameras = new[]
        {
            Make(StartCameraName, new Vector3(0f, 9f, -13f), 60f, active: true, _ => { }),
            // High and close behind the player: the held item, 3 below the roof and 5 in front, shows over the roof's edge.
            Make(AimCameraName, new Vector3(0f, 8.5f, -3.5f), 55f, active: false, _ => { }),
            // Nearly straight down on the item, so the roof does not hide it as the flight begins. When the item
            // lands it goes on facing the burst and draws back a little, so the pieces stay in the picture.
            Make(FlightCameraName, new Vector3(0f, 11f, -3f), 65f, active: false, g =>
            {
                g.holdFocus = true;
                g.releasePullBack = 1.35f;
            }),
            // A long lens on the burst: the replay state places the camera and names the spot, the lens follows the distance.
            Make(ReplayCameraName, Vector3.Zero, 55f, active: false, g =>
            {
                g.frameRadius = ReplayFrameRadius;
                g.easeOutTime = 0.35f;
            }),
        };
        // The flight camera's rig: the flight punches its lens and shakes the view on every hit and at the landing.
        cameras[2].gameObject.AddComponent<CustomCamera>();
        // Authored looking down on the city, so the observation's rise shows it from above.
        cameras[0].transform.SetPositionAndRotation(new Vector3(0f, 40f, -30f), Rotations.Euler(50f, 0f, 0f));
        blends = new CameraBlendSettings()
            .Add(StartCameraName, AimCameraName, 0.6f)
            .Add(AimCameraName, FlightCameraName, 0.35f)
            .Add(FlightCameraName, ReplayCameraName, 0f);
        return cameras;
    }
}
