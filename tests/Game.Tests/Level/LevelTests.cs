/// <summary>
/// Builds the real level in a headless host and checks what the bootstrap leaves behind: the tower,
/// the player, the item, the cameras and the timing of the first states. Each level test makes its
/// own GameTestHost, passes stored progress as arguments and steps it before checking, because the
/// first step runs the bootstrap. Services and cameras come from that host, while the player, the
/// item, the scene and the resources are reached through static members. The state factory's test
/// needs no level and resolves from a bare container.
/// </summary>
public sealed class LevelTests
{
    [Theory]
    [InlineData(null)] // the stored default height, 9
    [InlineData(60)]
    public void Level_builds_and_runs_30_frames_without_error(int? height)
    {
        using var level = new GameTestHost(height: height);
        level.Host.StepFrames(30);
        Assert.Empty(level.Errors);
        var builder = level.Services.BuilderService;
        Assert.True(builder.GetMainBuildingHeight() > 0);
        var player = Player.instance.GetTransform().position;
        Assert.Equal(builder.GetPlayerPoint(), player);
        // Roots are counted, not targets: several targets under one root add one to the count.
        Assert.True(SceneManager.GetActiveScene().GetRootGameObjects().Count(g => g.GetComponentInChildren<Target>() is not null) >= 20,
            "every city block keeps its one target");
    }

    [Fact]
    public void Item_stands_5_in_front_of_and_3_below_the_player()
    {
        using var level = new GameTestHost(needObservation: false);
        level.Host.Step();
        var offset = PhysicalObject.instance.GetTransform().position - Player.instance.GetTransform().position;
        Assert.Equal(0f, offset.X, 4);
        Assert.Equal(-3f, offset.Y, 4);
        Assert.Equal(5f, offset.Z, 4);
    }

    [Fact]
    public void Taller_stored_height_makes_a_taller_tower()
    {
        // The host is disposed when the function returns, so the first level is gone before the
        // second is built.
        int HeightAt(int stored)
        {
            using var level = new GameTestHost(height: stored);
            level.Host.Step();
            return level.Services.BuilderService.GetMainBuildingHeight();
        }
        Assert.True(HeightAt(20) > HeightAt(9));
    }

    [Fact]
    public void Without_observation_camera_0_follows_the_player_and_No_is_logged()
    {
        using var level = new GameTestHost(needObservation: false);
        level.Host.StepFrames(3);
        Assert.Contains("No", level.Infos);
        var cameras = level.Scene.Resolve<VirtualCamera[]>();
        Assert.Same(Player.instance.GetTransform(), cameras[0].Follow);
        Assert.Same(Player.instance.GetTransform(), cameras[0].LookAt);
        Assert.DoesNotContain("Go menu", level.Infos);
    }

    [Fact]
    public void Observation_raises_camera_0_to_the_player_height_plus_75_3_keeping_x_and_z()
    {
        using var level = new GameTestHost(needObservation: true);
        var cameras = level.Scene.Resolve<VirtualCamera[]>();
        var camera = cameras[0].transform;
        level.Host.StepFrames(3); // bootstrap, one frame of its transition, then the observation's EndEnter
        var start = camera.position;
        // Holds the position read before each step, so once a step gives the camera a Follow
        // target, this is still the last position from before that step.
        var last = start;
        // Until the menu takes the camera over, it only rises.
        for (var i = 0; i < 200 && cameras[0].Follow is null; i++)
        {
            last = camera.position;
            level.Host.Step();
        }
        // Tells a finished rise from a loop that ran out of its 200 frames.
        Assert.NotNull(cameras[0].Follow);
        Assert.Equal(Player.instance.GetTransform().position.Y + ObservationState.OffsetY, last.Y, 1);
        Assert.Equal((start.X, start.Z), (last.X, last.Z));
        Assert.Single(level.Infos, l => l == "Go menu");
    }
}

public sealed class BootstrapTimelineTests
{
    [Fact]
    public void Game_sets_60_fps_and_the_next_state_begins_one_frame_after_the_bootstrap_and_ends_entering_one_later()
    {
        var frames = new List<(string line, int frame)>();
        using var level = new GameTestHost(needObservation: true);
        // Listening starts after the host is made, so lines logged during its construction are not
        // recorded. The frame number is taken as each line is written.
        using var _ = Log.Listen((_, line) => frames.Add((line, Time.frameCount)));
        level.Host.Step(); // Game starts: the bootstrap runs
        var gameStart = Time.frameCount;
        Assert.Equal(60, Application.targetFrameRate);
        // One frame more than the two needed, so a line that comes late or twice is caught too.
        level.Host.StepFrames(3);

        // The observation's EndEnter writes "Go menu": BeginEnter one frame after the bootstrap, EndEnter one more.
        Assert.Equal(gameStart + 2, frames.Single(f => f.line == "Go menu").frame);
    }

    [Fact]
    public void The_stored_item_is_the_one_placed_and_an_index_past_the_end_places_the_last()
    {
        using var level = new GameTestHost(item: 99);
        level.Host.Step();
        var items = Resources.Load<PhysicalObjectsConfig>(ItemContent.PhysicalObjectsConfigPath).physicalObjectsData;
        var placed = ((PhysicalObject)PhysicalObject.instance).gameObject;
        // Only the last segment of the template's name is compared, and as a prefix: for a name
        // "a/b" the placed object may be called "b" with any suffix.
        Assert.StartsWith(Resources.Load<Template>(items[^1].resPath).Name.Split('/')[^1], placed.name);
    }
}

public sealed class ControlStateFactoryTests
{
    private sealed class Controlled : IState, IPhysicalObjectControlState
    {
        public IPhysicalObject? Given = null;
        /// <summary>
        /// Tells being handed null from never being called, which Given alone cannot show.
        /// </summary>
        public bool WasGiven;
        /// <summary>
        /// Empty accessors satisfy the interface and drop subscribers, as this state never asks to
        /// exit.
        /// </summary>
        public event EventHandler<StateBeginExitEventArgs>? OnBeginExit { add { } remove { } }
        public void SetPhysicalObject(IPhysicalObject physicalObject) { Given = physicalObject; WasGiven = true; }
        public void BeginEnter() { }
        public void EndEnter() { }
        public System.Collections.IEnumerator Execute() { yield break; }
        public void EndExit() { }
    }

    private sealed class ControlledFactory : PhysicalObjectControlStateFactory<Controlled> { }

    [Fact]
    public void Each_create_makes_a_new_state_and_hands_it_the_stored_object_null_before_any_is_set()
    {
        var c = new DiContainer();
        c.Bind<ControlledFactory>().AsSingle();
        var factory = c.Resolve<ControlledFactory>();

        var first = factory.Create();
        Assert.True(first.WasGiven);
        Assert.Null(first.Given);

        // The part above uses no engine objects, so a runtime is started only now, ahead of the
        // first GameObject.
        using var host = new HeadlessHost();
        var item = new GameObject("Item").AddComponent<PhysicalObject>();
        factory.SetPhysicalObject(item);
        var second = factory.Create();
        var third = factory.Create();
        Assert.NotSame(second, third);
        Assert.Same(item, second.Given);
        Assert.Same(item, third.Given);
    }
}

public sealed class DefaultHeightTests
{
    [Fact]
    public void Default_stored_height_grows_the_tower_by_nine_body_blocks_before_the_player_is_placed()
    {
        using var level = new GameTestHost();
        level.Host.Step();
        Assert.Equal(9, level.Services.PlayerDataService.Height);
        var type = Resources.Load<BuildingTypeProgressionConfig>(CityContent.BuildingTypeProgressionPath).elements[0].buildingType;
        // The sum below rests on this: at one upgrade per block, a stored height of 9 means nine
        // blocks.
        Assert.Equal(1, type.upgradesNumToReachNewHeight);

        // Measures a live instance, since the size is read from its renderer's bounds, then
        // destroys it so that no probe stays in the scene.
        float HeightOf(string path)
        {
            var block = EngineObject.Instantiate(Resources.Load<Template>(path));
            var height = block.GetComponentInChildren<MeshRenderer>()!.bounds.size.Y;
            EngineObject.Destroy(block);
            return height;
        }
        var expected = HeightOf(type.baseResPath);
        // Block paths repeat in order when there are fewer than nine: with two, the indices run 0,
        // 1, 0, 1 and end on 0.
        for (var i = 0; i < 9; i++) expected += HeightOf(type.blockPaths[i % type.blockPaths.Length]);

        // The fraction is cut once, from the whole sum. Nine blocks of 3.4 make 30.6 and give 30,
        // where cutting each block first would give 27.
        Assert.Equal((int)expected, level.Services.BuilderService.GetMainBuildingHeight());
        // Fails if the player was placed before the tower had finished growing, as the point would
        // then have moved on.
        Assert.Equal(level.Services.BuilderService.GetPlayerPoint(), Player.instance.GetTransform().position);
    }
}
