using System.Diagnostics.CodeAnalysis;

/// <summary>
/// Builds the main building and its growing neighbours as stacks of blocks (base, bodies, roof) and
/// keeps the player's standing point on the main roof.
/// </summary>
public class BlocksBuilderService : Behaviour, IBlocksBuilderService
{
    public const string MainBuildingName = "Main Building";
    public const string PlayerPointName = "Player Point";
    public const float BlockAnimDuration = 0.25f;

    private Transform? playerPoint;
    /// <summary>Every building that is built and grows, the main one included.</summary>
    public List<BuildingMark> buildingMarks = new();
    private ObstaclesBuilderService obstaclesBuilderService = null!;
    private BuildingMark mainBuildingMark = null!;
    private Dictionary<BuildingMark, float> buildingOffsets = new();
    private Dictionary<BuildingMark, int> buildingHeights = new();
    private Dictionary<BuildingMark, int> buildingUpgrades = new();
    private Dictionary<BuildingMark, GameObject> roofs = new();
    private Dictionary<BuildingMark, int> currentBodyTypeIndex = new();
    private Dictionary<BuildingMark, int> maxBodyTypeIndex = new();
    // Flat, so the block rises from the top of the one below instead of growing out of a point in the air.
    private readonly Vector3 buildAnimStartScaleVector = new(1f, 0f, 1f);
    private readonly Vector3 endScaleVector = Vector3.One;
    [SuppressMessage("Style", "IDE0052:Remove unread private member",
        Justification = "The builder keeps the scene's main building type it was started with; the main building's mark carries it from there.")]
    private BuildingType mainBuildingType = null!;

    /// <summary>
    /// Blocks are real objects only while they lie within reach of what can see or touch them (see
    /// <see cref="BlockStreaming"/>); every block's dressing is still drawn when it is added, so the city is the
    /// same. Off: every block is made at once.
    /// </summary>
    public bool streamBlocks;
    private BlockStreaming? streaming;

    [Inject]
    public void Construct(ObstaclesBuilderService obstaclesBuilderService)
    {
        this.obstaclesBuilderService = obstaclesBuilderService;
    }

    public void Init(BuildingType mainBuildingType)
    {
        this.mainBuildingType = mainBuildingType;
        buildingOffsets = new();
        buildingHeights = new();
        buildingUpgrades = new();
        roofs = new();
        currentBodyTypeIndex = new();
        maxBodyTypeIndex = new();
        streaming?.ReleaseAll();
        streaming = streamBlocks ? new BlockStreaming(obstaclesBuilderService) : null;
        mainBuildingMark = transform.Find(MainBuildingName)?.GetComponent<BuildingMark>()
            ?? throw new InvalidOperationException($"BlocksBuilderService needs a child '{MainBuildingName}' with a BuildingMark");
        mainBuildingMark.buildingType = mainBuildingType;
        obstaclesBuilderService.Init();

        foreach (var mark in buildingMarks)
        {
            var type = mark.buildingType;
            buildingHeights[mark] = 0;
            buildingOffsets[mark] = 0f;
            buildingUpgrades[mark] = 0;
            maxBodyTypeIndex[mark] = type.blockPaths.Length;
            currentBodyTypeIndex[mark] = 0;

            if (streaming is not null)
            {
                var shape = streaming.ShapeOf(type.baseResPath);
                var at = ApplyBlock(shape.Height, mark, addOffset: true);
                SpawnRoof(mark, type);
                streaming.Add(mark, type.baseResPath, shape, at, buildingHeights[mark]);
                continue;
            }

            var baseBlock = Spawn(type.baseResPath);
            ApplyBlock(baseBlock, mark, addOffset: true);
            SpawnRoof(mark, type);
            obstaclesBuilderService.SpawnObstacles(baseBlock.transform, buildingHeights[mark]);
        }
    }

    // Roofs are always real objects: the player stands on one, and each building has only one.
    private void SpawnRoof(BuildingMark mark, BuildingType type)
    {
        var roof = Spawn(type.roofResPath);
        ApplyBlock(roof, mark, addOffset: false);
        roofs[mark] = roof;
        if (type.tag == BuildingType.Tag.Main)
        {
            playerPoint = roof.transform.Find(PlayerPointName)
                ?? throw new InvalidOperationException($"the roof '{type.roofResPath}' has no child '{PlayerPointName}'");
            // Kept apart so that scaling the roof later does not move the player.
            playerPoint.SetParent(null, worldPositionStays: true);
        }
    }

    public void Build(bool playAnim)
    {
        foreach (var mark in buildingMarks)
        {
            buildingUpgrades[mark]++;
            if (buildingUpgrades[mark] != mark.buildingType.upgradesNumToReachNewHeight) continue;
            buildingUpgrades[mark] = 0;
            AddNewBlockToBuilding(mark, playAnim);
        }
    }

    public int GetMainBuildingHeight() => (int)buildingOffsets[mainBuildingMark];

    public Vector3 GetPlayerPoint() =>
        playerPoint?.position ?? throw new InvalidOperationException("no building of type Main has been built, so there is no player point");

    private void AddNewBlockToBuilding(BuildingMark mark, bool playAnim)
    {
        var type = mark.buildingType;
        var path = type.blockPaths[currentBodyTypeIndex[mark]];
        var animate = playAnim && mark == mainBuildingMark;
        GameObject? body;
        if (streaming is not null)
        {
            var shape = streaming.ShapeOf(path);
            var at = ApplyBlock(shape.Height, mark, addOffset: true);
            AdvanceBodyType(mark);
            // A growing block is made now, so that it can grow; any other waits for its turn.
            body = streaming.Add(mark, path, shape, at, buildingHeights[mark], makeNow: animate);
        }
        else
        {
            body = Spawn(path);
            ApplyBlock(body, mark, addOffset: true);
            AdvanceBodyType(mark);
            obstaclesBuilderService.SpawnObstacles(body.transform, buildingHeights[mark]);
        }

        if (animate && body is not null)
        {
            body.transform.localScale = buildAnimStartScaleVector;
            body.transform.DOScale(endScaleVector, BlockAnimDuration);
        }
        MoveRoof(mark, animate);
    }

    private void MoveRoof(BuildingMark mark, bool anim)
    {
        var roof = roofs[mark];
        // A roof still growing from the previous step is measured at its final size, or the player
        // would be set down inside the roof.
        roof.transform.DOKill();
        roof.transform.localScale = endScaleVector;
        var roofHeight = MeasureHeight(roof);
        var foot = mark.transform.position;
        if (playerPoint is not null && mark == mainBuildingMark)
        {
            var p = playerPoint.position;
            playerPoint.position = new Vector3(p.X, roofHeight + foot.Y + buildingOffsets[mark], p.Z);
        }
        var from = roof.transform.position;
        roof.transform.position = foot + new Vector3(0f, buildingOffsets[mark], 0f);
        if (anim)
        {
            // The roof rides up on the growing block, whole: the tower never shows a hole or a bare top.
            var to = roof.transform.position;
            roof.transform.position = from;
            roof.transform.DOMove(to, BlockAnimDuration);
        }
    }

    private void AdvanceBodyType(BuildingMark mark)
    {
        currentBodyTypeIndex[mark]++;
        if (currentBodyTypeIndex[mark] == maxBodyTypeIndex[mark]) currentBodyTypeIndex[mark] = 0;
    }

    private void ApplyBlock(GameObject block, BuildingMark mark, bool addOffset) =>
        block.transform.position = ApplyBlock(MeasureHeight(block), mark, addOffset);

    /// <summary>Counts a block of <paramref name="height"/> into the stack; returns where its pivot goes.</summary>
    private Vector3 ApplyBlock(float height, BuildingMark mark, bool addOffset)
    {
        buildingHeights[mark]++;
        var offset = buildingOffsets[mark];
        if (addOffset) buildingOffsets[mark] = offset + height;
        return mark.transform.position + new Vector3(0f, offset, 0f);
    }

    protected override void LateUpdate() => streaming?.Update();

    /// <summary>Blocks made into objects now (-1 when every block is made at once); for checks and benchmarks.</summary>
    public int LiveBlocks => streaming?.LiveCount ?? -1;
    /// <summary>The streamed blocks' pool of put-away copies (null when every block is made at once).</summary>
    public TemplatePool? BlockPool => streaming?.Pool;

    private static GameObject Spawn(string path) => Instantiate(Resources.Load<Template>(path));

    /// <summary>Height of the block's world bounding box, as its mesh renderer reports it.</summary>
    internal static float MeasureHeight(GameObject block)
    {
        var renderer = block.GetComponentInChildren<MeshRenderer>(includeInactive: true)
            ?? throw new InvalidOperationException($"block '{block.name}' has no mesh renderer to measure");
        return renderer.bounds.size.Y;
    }
}
