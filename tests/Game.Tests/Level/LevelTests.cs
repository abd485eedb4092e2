public sealed class LevelTests
{
    [Theory]
    [InlineData(null)] // the stored default height, 9
    [InlineData(60)]
    public void Level_builds_and_runs_30_frames_without_error(int? height)
    {
        using var level = new LevelFixture(height);
        level.Host.StepFrames(30);
        Assert.Empty(level.Errors);
        var builder = level.Services.BuilderService;
        Assert.True(builder.GetMainBuildingHeight() > 0);
        var player = Player.instance.GetTransform().position;
        Assert.Equal(builder.GetPlayerPoint(), player);
        Assert.True(SceneManager.GetActiveScene().GetRootGameObjects().Count(g => g.GetComponentInChildren<Target>() is not null) >= 20,
            "every city block keeps its one target");
    }

    [Fact]
    public void Item_stands_5_in_front_of_and_3_below_the_player()
    {
        using var level = new LevelFixture(needObservation: false);
        level.Host.Step();
        var offset = PhysicalObject.instance.GetTransform().position - Player.instance.GetTransform().position;
        Assert.Equal(0f, offset.X, 4);
        Assert.Equal(-3f, offset.Y, 4);
        Assert.Equal(5f, offset.Z, 4);
    }

    [Fact]
    public void Taller_stored_height_makes_a_taller_tower()
    {
        int HeightAt(int stored)
        {
            using var level = new LevelFixture(stored);
            level.Host.Step();
            return level.Services.BuilderService.GetMainBuildingHeight();
        }
        Assert.True(HeightAt(20) > HeightAt(9));
    }

    [Fact]
    public void Without_observation_camera_0_follows_the_player_and_No_is_logged()
    {
        using var level = new LevelFixture(needObservation: false);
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
        using var level = new LevelFixture(needObservation: true);
        var cameras = level.Scene.Resolve<VirtualCamera[]>();
        var camera = cameras[0].transform;
        level.Host.StepFrames(3); // bootstrap, one frame of its transition, then the observation's EndEnter
        var start = camera.position;
        var last = start;
        // Until the menu takes the camera over, it only rises.
        for (var i = 0; i < 200 && cameras[0].Follow is null; i++)
        {
            last = camera.position;
            level.Host.Step();
        }
        Assert.NotNull(cameras[0].Follow);
        Assert.Equal(Player.instance.GetTransform().position.Y + ObservationState.OffsetY, last.Y, 1);
        Assert.Equal((start.X, start.Z), (last.X, last.Z));
        Assert.Single(level.Infos, l => l == "Go menu");
    }
}
