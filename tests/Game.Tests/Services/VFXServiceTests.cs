/// <summary>The effects service injected by identifier with small code-made effect and text templates.</summary>
public sealed class VFXServiceTests : IDisposable
{
    private readonly TestHost test = new();
    private readonly HeadlessHost host;
    /// <summary>
    /// The one camera in the scene; score texts are expected to take its rotation.
    /// </summary>
    private readonly VirtualCamera view;
    private readonly VFXService service;

    public VFXServiceTests()
    {
        host = test.Host;
        // The scene must be active before the effects are made, since Effects looks through its
        // roots.
        host.Runtime.Scenes.Register(0, _ => { });
        host.Runtime.Scenes.LoadNow(0);
        RegisterEffect("VFX/Build", "Build VFX", follows: false);
        RegisterEffect("VFX/Windlines", "Windlines VFX", follows: true);
        RegisterEffect("VFX/WaterMuzzle", "Water Muzzle VFX", follows: true);
        // The label sits on a child, so the text has to be looked up in children, while the
        // follower is on the root.
        host.Runtime.Resources.RegisterTemplate("UI/ScoresText", _ =>
        {
            var go = new GameObject("Scores Text");
            go.AddComponent<Follower>();
            new GameObject("Label", go.transform).AddComponent<TextMesh>();
            return go;
        });

        view = new GameObject("CM 0").AddComponent<VirtualCamera>();
        // Turned on purpose, so a text left at its default rotation would fail the check.
        view.transform.rotation = Rotations.Euler(new Vector3(20, 150, 0));
        var cameras = new GameObject("Camera Service").AddComponent<CameraService>();
        cameras.Construct(new[] { view }, new CameraBlendSettings());

        var container = new DiContainer();
        container.Bind<string>().WithId("BuildVFXResPath").FromInstance("VFX/Build");
        container.Bind<string>().WithId("WindlinesVFXResPath").FromInstance("VFX/Windlines");
        container.Bind<string>().WithId("ScoresTextMeshResPath").FromInstance("UI/ScoresText");
        container.Bind<string>().WithId("WaterMuzzleResPath").FromInstance("VFX/WaterMuzzle");
        container.Bind<ICameraService>().FromInstance(cameras);
        container.Build();
        service = new GameObject("VFX Service").AddComponent<VFXService>();
        // Injection is what makes the effects, so it comes last: the templates must be registered
        // and the container built by then.
        container.Inject(service);
    }

    public void Dispose() => test.Dispose();

    /// <summary>
    /// The factory runs when the path is instantiated, not here. Build gets no follower, so the
    /// service must cope with an effect that lacks one.
    /// </summary>
    private void RegisterEffect(string path, string name, bool follows) =>
        host.Runtime.Resources.RegisterTemplate(path, _ =>
        {
            var go = new GameObject(name);
            go.AddComponent<ParticleSystem>();
            if (follows) go.AddComponent<Follower>();
            return go;
        });

    /// <summary>
    /// Finds inactive objects too, as the idle effects are. Roots without a particle system give
    /// null, which OfType drops.
    /// </summary>
    private ParticleSystem[] Effects() =>
        host.Runtime.Scenes.Active.GetRootGameObjects()
            .Select(go => go.GetComponent<ParticleSystem>())
            .OfType<ParticleSystem>()
            .ToArray();

    /// <summary>
    /// Fails on a second effect of the same name as well as on a missing one.
    /// </summary>
    private ParticleSystem Effect(string name) => Assert.Single(Effects(), e => e.name == name);

    private static Transform Target(string name, Vector3 at)
    {
        var t = new GameObject(name).transform;
        t.position = at;
        return t;
    }

    [Fact]
    public void Injection_makes_one_idle_instance_per_effect()
    {
        var effects = Effects();
        Assert.Equal(new[] { "Build VFX", "Windlines VFX", "Water Muzzle VFX" }, effects.Select(e => e.name));
        Assert.All(effects, e => Assert.False(e.gameObject.activeSelf));
        Assert.All(effects, e => Assert.False(e.isPlaying));
    }

    [Fact]
    public void Two_windlines_requests_leave_one_effect_at_the_second_place_following_the_second_target()
    {
        var first = Target("First", new Vector3(0, 100, 0));
        var second = Target("Second", new Vector3(50, 80, 5));
        service.SpawnVFX(first.position, VFXService.VFXType.Windlines, first, 1f, 0f);
        host.Step();
        // The requested height is 81 and the target's is 80, so being placed by the request and
        // following the target can be told apart.
        service.SpawnVFX(new Vector3(50, 81, 5), VFXService.VFXType.Windlines, second, 0.7f, 0.25f);

        var lines = Effect("Windlines VFX");
        Assert.Equal(3, Effects().Length);
        Assert.True(lines.gameObject.activeSelf);
        Assert.True(lines.isPlaying);
        Assert.Equal(new Vector3(50, 81, 5), lines.transform.position);
        Assert.Equal(0.7f, lines.duration);
        Assert.Equal(0.25f, lines.startDelay);

        second.position = new Vector3(52, 60, 5);
        first.position = new Vector3(-9, -9, -9);
        host.Step();
        Assert.Same(second, lines.GetComponent<Follower>()!.target);
        // The effect lands on the target itself, at height 60, and does not keep the 1 it started
        // above it. The first target has moved as well, which shows that it was let go.
        Assert.Equal(second.position, lines.transform.position);

        // A request without a target stops the following: the lines stay where they were put.
        service.SpawnVFX(new Vector3(1, 2, 3), VFXService.VFXType.Windlines, null, 1f, 0f);
        second.position = new Vector3(70, 40, 5);
        host.Step();
        Assert.Equal(new Vector3(1, 2, 3), lines.transform.position);
    }

    [Fact]
    public void Build_after_windlines_does_not_move_the_lines()
    {
        var item = Target("Item", new Vector3(0, 100, 0));
        service.SpawnVFX(item.position, VFXService.VFXType.Windlines, item, 1f, 0.25f);
        // This request has no target, and must not clear the one set on the windlines.
        service.SpawnVFX(new Vector3(0, 30, 0), VFXService.VFXType.Build, null, 1f, 0f);
        host.Step();

        var lines = Effect("Windlines VFX");
        var build = Effect("Build VFX");
        Assert.Equal(new Vector3(0, 100, 0), lines.transform.position);
        Assert.Same(item, lines.GetComponent<Follower>()!.target);
        Assert.True(lines.gameObject.activeSelf);
        Assert.Equal(new Vector3(0, 30, 0), build.transform.position);
        Assert.True(build.gameObject.activeSelf);
    }

    [Fact]
    public void Unknown_type_changes_nothing()
    {
        // ToArray takes the snapshot now. Left lazy, the query would read the effects after the
        // request and match whatever had happened.
        var before = Effects().Select(e => (e.gameObject.activeSelf, e.transform.position, e.duration, e.startDelay)).ToArray();

        service.SpawnVFX(new Vector3(9, 9, 9), (VFXService.VFXType)3, Target("T", Vector3.One), 5f, 5f);
        host.Step();

        Assert.Equal(before, Effects().Select(e => (e.gameObject.activeSelf, e.transform.position, e.duration, e.startDelay)));
    }

    /// <summary>
    /// The plus is put in front whatever the sign, so -5 shows as +-5.
    /// </summary>
    [Theory]
    [InlineData(25, "+25")]
    [InlineData(-5, "+-5")]
    [InlineData(0, "+0")]
    public void Score_text_shows_a_plus_and_the_number_follows_its_target_and_faces_the_camera(int scores, string shown)
    {
        var target = Target("Item", new Vector3(3, 40, 3));
        service.SpawnScoresText(scores, new Vector3(3, 42, 3), target);
        // Score texts are not reused as the effects are: two requests give two objects.
        service.SpawnScoresText(scores, new Vector3(3, 42, 3), target);

        var texts = host.Runtime.Scenes.Active.GetRootGameObjects().Where(go => go.name.StartsWith("Scores Text")).ToArray();
        Assert.Equal(2, texts.Length);
        var text = texts[0];
        Assert.Equal(shown, text.GetComponentInChildren<TextMesh>()!.text);
        // No frame has run since the request, so the text is still at height 42, not at the
        // target's 40.
        Assert.Equal(new Vector3(3, 42, 3), text.transform.position);
        Assert.Same(target, text.GetComponent<Follower>()!.target);
        // A quaternion and its negative are the same rotation, so a dot product near 1 or near -1
        // passes.
        Assert.True(Quaternion.Dot(view.transform.rotation, text.transform.rotation) is > 0.9999f or < -0.9999f);
    }
}
