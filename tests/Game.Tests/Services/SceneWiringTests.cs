/// <summary>The camera and effects services injected the way the scene installer wires them, at a real scene load.</summary>
public sealed class SceneWiringTests : IDisposable
{
    private readonly TestHost test = new();
    private readonly HeadlessHost host;

    public SceneWiringTests()
    {
        host = test.Host;
        // The result is dropped: the call is there to set up injection for this runtime before a
        // scene loads.
        InjectionSystem.For(host.Runtime);
        // These paths must match the ones bound in InstallBindings, which the effects service
        // receives by identifier.
        foreach (var path in new[] { "VFX/Build", "VFX/Windlines", "VFX/WaterMuzzle" })
            host.Runtime.Resources.RegisterTemplate(path, _ =>
            {
                var go = new GameObject(path);
                go.AddComponent<ParticleSystem>();
                go.AddComponent<Follower>();
                return go;
            });
        host.Runtime.Resources.RegisterTemplate("UI/ScoresText", _ =>
        {
            var go = new GameObject("Scores Text");
            go.AddComponent<TextMesh>();
            go.AddComponent<Follower>();
            return go;
        });
        // The callback runs at LoadNow, not here, so its objects are made as part of the scene
        // load.
        host.Runtime.Scenes.Register(0, _ =>
        {
            var installer = new GameObject("Scene Context");
            installer.AddComponent<SceneContext>();
            // The fields are filled after the component is added, so InstallBindings has to run
            // later than this callback, or it would bind nulls.
            var wiring = installer.AddComponent<ServicesInstaller>();
            wiring.Cameras = Enumerable.Range(0, 4).Select(i =>
            {
                var go = new GameObject($"CM {i}");
                var cam = go.AddComponent<VirtualCamera>();
                go.SetActive(i == 0);
                return cam;
            }).ToArray();
            wiring.CameraService = new GameObject("Camera Service").AddComponent<CameraService>();
            wiring.VFXService = new GameObject("VFX Service").AddComponent<VFXService>();
        });
    }

    public void Dispose() => test.Dispose();

    private sealed class ServicesInstaller : MonoInstaller
    {
        public VirtualCamera[] Cameras = null!;
        public CameraService CameraService = null!;
        public VFXService VFXService = null!;
        public readonly CameraBlendSettings Blends = new CameraBlendSettings().Add("CM 0", "CM 1", 1f);

        public override void InstallBindings()
        {
            // The four paths share the type string, so the identifier alone tells the container
            // which one goes where.
            Container.Bind<string>().WithId("BuildVFXResPath").FromInstance("VFX/Build");
            Container.Bind<string>().WithId("WaterMuzzleResPath").FromInstance("VFX/WaterMuzzle");
            Container.Bind<string>().WithId("WindlinesVFXResPath").FromInstance("VFX/Windlines");
            Container.Bind<string>().WithId("ScoresTextMeshResPath").FromInstance("UI/ScoresText");
            Container.BindInstance(Blends).AsSingle();
            Container.BindInstance(Cameras).AsSingle();
            Container.Bind<ICameraService>().FromInstance(CameraService).AsSingle();
            Container.Bind<IVFXService>().FromInstance(VFXService).AsCached();
        }
    }

    [Fact]
    public void Scene_load_injects_both_services_and_makes_the_idle_effects()
    {
        host.Runtime.Scenes.LoadNow(0);
        host.Step();
        var container = InjectionSystem.For(host.Runtime).SceneContainer!;
        var cameras = container.Resolve<ICameraService>();
        var vfx = container.Resolve<IVFXService>();
        var roots = host.Runtime.Scenes.Active.GetRootGameObjects();

        // GetComponent gives null for roots without a particle system and OfType drops those,
        // which leaves the build, windlines and muzzle instances.
        var effects = roots.Select(go => go.GetComponent<ParticleSystem>()).OfType<ParticleSystem>().ToArray();
        Assert.Equal(3, effects.Length);
        Assert.All(effects, e => Assert.False(e.gameObject.activeSelf));

        cameras.ActivateCamera(1);
        // Index 0 is the pair CM 0 to CM 1, added with 1 second. Reading 0.5 back through the
        // brain shows that it works from the settings the service changes.
        cameras.SetBlendingTime(0, 0.5f);
        Assert.Equal(0.5f, CameraBrain.Current.CustomBlends.FindTime("CM 0", "CM 1"));
        Assert.Equal("CM 1", cameras.GetCurrentCameraTransform().name);

        vfx.SpawnVFX(new Vector3(0, 10, 0), VFXService.VFXType.WaterMuzzle, null, 1f, 0f);
        // The template names its object after its path, so the effect is looked up by that. It was
        // inactive after the load, so being active now comes from the request.
        Assert.True(Assert.Single(effects, e => e.name == "VFX/WaterMuzzle").gameObject.activeSelf);
    }
}
