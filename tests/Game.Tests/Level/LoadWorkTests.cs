using RooftopDrop.Autoplay;

public sealed class LoadWorkTests
{
    // Painting is slow work: the level's load does it, so the frame that first shows the menu does not.
    [Fact]
    public void The_lock_sprite_is_painted_once_while_the_level_loads_and_not_when_the_menu_shows()
    {
        using var test = new TestHost(new RuntimeOptions { Seed = 1234 }, withDataDirectory: true);
        var runtime = test.Host.Runtime;
        BootstrapState.NeedObservation = false;
        GameContent.Install(runtime);
        var paints = 0;
        runtime.Resources.Register(LevelScene.LockSpritePath, () =>
        {
            paints++;
            return LockSpriteTemplate.Paint();
        });

        runtime.Scenes.LoadNow(0);
        Assert.Equal(1, paints);

        test.StepUntil(() => ScreenLookup.FindActive(runtime, MenuScreen.InteractiveZone) is not null, 600, "the menu");
        Assert.Equal(1, paints);
    }
}
