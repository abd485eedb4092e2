using RooftopDrop.Autoplay;

public sealed class LoadWorkTests
{
    // Painting is slow work: the level's load does it, so the frame that first shows the menu does not.
    [Fact]
    public void The_lock_sprite_is_painted_once_while_the_level_loads_and_not_when_the_menu_shows()
    {
        using var game = new GameTestHost(needObservation: false, load: false);
        var test = game.Test;
        var runtime = game.Runtime;
        var paints = 0;
        runtime.Resources.Register(LevelScene.LockSpritePath, () =>
        {
            paints++;
            return LockSpriteTemplate.Paint();
        });

        game.Load();
        Assert.Equal(1, paints);

        test.StepUntil(() => ScreenLookup.FindActive(runtime, MenuScreen.InteractiveZone) is not null, 600, "the menu");
        Assert.Equal(1, paints);
    }
}
