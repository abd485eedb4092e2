using RooftopDrop.Autoplay;

public sealed class FrameAllocationTests
{
    // Allocation counts are deterministic, unlike times: a steady frame that allocates is a fault a test can see.
    [Theory]
    [InlineData(9)]
    [InlineData(60)]
    public void A_steady_menu_frame_allocates_nothing(int height)
    {
        using var level = new GameTestHost(height: height, needObservation: false);
        // Past the menu's entrance, its tweens, the ads' first loads and the booster's first showing.
        level.Host.StepFrames(600);
        Assert.NotNull(ScreenLookup.FindActive(level.Host.Runtime, MenuScreen.InteractiveZone));

        var before = GC.GetAllocatedBytesForCurrentThread();
        level.Host.StepFrames(120);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Empty(level.Errors);
    }
}
