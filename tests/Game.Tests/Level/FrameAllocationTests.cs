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

        // A frame that allocates does so in every window of frames; a one-off (seen only in full parallel runs,
        // never alone) shows in one window at most. So of three windows, one must be clean.
        var windows = new List<long>();
        for (var i = 0; i < 3 && (windows.Count == 0 || windows[^1] != 0); i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            level.Host.StepFrames(120);
            windows.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.True(windows[^1] == 0, $"bytes allocated in windows of 120 menu frames: {string.Join(", ", windows)}");
        Assert.Empty(level.Errors);
    }
}
