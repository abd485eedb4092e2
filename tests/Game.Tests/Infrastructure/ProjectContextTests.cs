/// <summary>
/// Checks that player data outlives a scene change, by resolving the service from the current
/// scene's container before and after a reload.
/// </summary>
public sealed class ProjectContextTests : IDisposable
{
    private readonly GameTestHost game = new(new RuntimeOptions(), load: false);
    private readonly HeadlessHost host;

    public ProjectContextTests() => host = game.Host;

    public void Dispose() => game.Dispose();

    private IPlayerDataService PlayerData() => InjectionSystem.For(host.Runtime).SceneContainer!.Resolve<IPlayerDataService>();

    [Fact]
    public void Player_data_service_is_made_once_and_survives_scene_loads()
    {
        host.Runtime.Scenes.LoadNow(0);
        var first = PlayerData();
        first.Money = 1234;

        SceneManager.LoadScene(0);
        // The step carries out the requested load; the count of 2 below proves that it happened.
        host.Step();
        var second = PlayerData();

        Assert.Same(first, second);
        Assert.Equal(1234, second.Money);
        Assert.Equal(2, host.Runtime.Scenes.LoadCount);
    }
}
