public sealed class HostileProgressTests
{
    [Fact]
    public void A_hand_edited_huge_height_starts_a_tower_of_the_highest_reachable_height()
    {
        using var level = new GameTestHost(height: int.MaxValue, needObservation: false);
        // One frame: the bootstrap builds the whole level in it, before the first physics step is due.
        level.Host.Step();

        Assert.Equal(ProgressBounds.MaxHeight, level.Services.PlayerDataService.Height);
        Assert.Equal($"Stored progress out of reach, clamped: \"Height\" {int.MaxValue} -> {ProgressBounds.MaxHeight}", Assert.Single(level.Errors));
        Assert.Equal(level.Services.BuilderService.GetPlayerPoint(), Player.instance.GetTransform().position);

        // Every floor is counted into the tower, but only what lies within reach of the camera and the item is
        // made: a tower of 11,085 floors holds no more bodies than one a few hundred floors tall.
        Assert.True(level.Services.BuilderService.GetMainBuildingHeight() > ProgressBounds.MaxHeight * 3, "the tower is not the highest");
        var physics = PhysicsSystem.Of(level.Host.Runtime);
        level.Host.StepFrames(30);
        Assert.InRange(physics.BodyCount, 1, 10_000);
        // The still pieces cost the physics steps nothing: only what moves is read, simulated and looks for
        // trigger overlaps. (Every held piece was simulated and queried in every step, seconds a step.)
        // The first step meets every new shape once and puts the held pieces to sleep.
        level.Host.StepUntil(() => physics.StepCount >= 2);
        for (var i = 0; i < 3; i++)
        {
            var steps = physics.StepCount;
            level.Host.StepUntil(() => physics.StepCount > steps);
            Assert.InRange(physics.ActiveBodyCount, 0, 100);
            Assert.InRange(physics.TriggerQueries, 0, 100);
            Assert.InRange(physics.TransformsRead, 0, 100);
        }
    }

    [Fact]
    public void Progress_below_its_defaults_builds_the_default_tower()
    {
        int TowerHeight(int? stored, int storedLevel)
        {
            using var level = new GameTestHost(height: stored, needObservation: false);
            level.Host.Runtime.Prefs.SetInt(PlayerDataService.HeightLevelKey, storedLevel);
            level.Host.Step();
            Assert.Equal((9, 1), (level.Services.PlayerDataService.Height, level.Services.PlayerDataService.HeightLevel));
            return level.Services.BuilderService.GetMainBuildingHeight();
        }

        Assert.Equal(TowerHeight(null, 1), TowerHeight(-7, 0));
    }
}
