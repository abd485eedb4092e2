/// <summary>A headless runtime with small code-made templates for blocks and obstacles.</summary>
internal sealed class CityFixture : IDisposable
{
    private readonly TestHost test = new();
    public HeadlessHost Host => test.Host;

    public CityFixture()
    {
        Register("Obstacles/Balcony", "Balcony");
        Register("Obstacles/Bird", "Bird");
    }

    /// <summary>
    /// Registers a template that makes a new, bare object on each call and lets dress add to it.
    /// The parent handed in is not used. A test may register a path again to have its own version
    /// made.
    /// </summary>
    public void Register(string path, string name, Action<GameObject>? dress = null) =>
        Host.Runtime.Resources.RegisterTemplate(path, parent =>
        {
            var go = new GameObject(name);
            dress?.Invoke(go);
            return go;
        });

    /// <summary>Every draw of the engine's generator comes out as <paramref name="value"/> (0 or 1).</summary>
    public void DrawAlways(float value) => test.ForceDraws(max => value == 0f ? 0u : max - 1);

    /// <summary>
    /// Gives back a service already constructed and initialised. Without arguments it knows only
    /// Balcony and Bird, so a spot of another type has no obstacle to use.
    /// </summary>
    public ObstaclesBuilderService Obstacles(params ObstacleData[] data)
    {
        var service = new GameObject("Obstacles Builder").AddComponent<ObstaclesBuilderService>();
        service.Construct(new ObstaclesConfig
        {
            obstacles = data.Length > 0 ? data : new[]
            {
                new ObstacleData { type = ObstacleData.ObstacleType.Balcony, resPaths = new[] { "Obstacles/Balcony" } },
                new ObstacleData { type = ObstacleData.ObstacleType.Bird, resPaths = new[] { "Obstacles/Bird" } },
            },
        });
        // Init comes after Construct, since it works with the config given there.
        service.Init();
        return service;
    }

    /// <summary>
    /// The defaults describe a spot that is dressed whatever the draw and the block's height:
    /// probability 1, no minimum height, and no interval, so a static obstacle.
    /// </summary>
    public static ObstacleSpawnPoint Spot(Transform parent, string name, float probability = 1f, int minHeight = 0,
        ObstacleData.ObstacleType type = ObstacleData.ObstacleType.Balcony, float interval = 0f)
    {
        var spot = new GameObject(name, parent).AddComponent<ObstacleSpawnPoint>();
        spot.probability = probability;
        spot.minHeight = minHeight;
        spot.type = type;
        spot.interval = interval;
        return spot;
    }

    /// <summary>
    /// The target sits on an object of its own, so it can be switched off without switching off its
    /// parent.
    /// </summary>
    public static Target AddTarget(Transform parent, string name) => new GameObject(name, parent).AddComponent<Target>();

    public void Dispose() => test.Dispose();
}
