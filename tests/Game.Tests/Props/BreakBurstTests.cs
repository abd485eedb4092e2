/// <summary>The puff that marks a break, on the real breakable obstacles.</summary>
public sealed class BreakBurstTests : IDisposable
{
    private readonly PropRig rig = new();

    public BreakBurstTests() => GameContent.Install(rig.Host.Runtime);

    public void Dispose() => rig.Dispose();

    private BreakBurst Obstacle(string path)
    {
        var go = EngineObject.Instantiate(Resources.Load<Template>(path));
        go.transform.position = new Vector3(0f, 5f, 0f);
        rig.Host.Step();
        return go.GetComponentInChildren<BreakBurst>()!;
    }

    [Theory]
    [InlineData(ObstacleTemplates.Aircon, 0f, true, true)]   // a pass through its box breaks it at any speed
    [InlineData(ObstacleTemplates.Aircon, 4.9f, false, false)] // a soft knock leaves it whole: no puff
    [InlineData(ObstacleTemplates.Aircon, 5f, false, true)]
    [InlineData(ObstacleTemplates.Visor, 20f, true, true)]
    public void A_break_puffs_once_where_it_happened_and_a_knock_that_breaks_nothing_does_not(string path, float speed, bool pass, bool puffs)
    {
        var burst = Obstacle(path);
        Assert.NotNull(burst);
        var fx = burst.burst!;
        Assert.False(fx.activeSelf);
        var at = fx.transform.position;
        // Far off and moving away: only the contacts sent here reach the obstacle.
        var item = PropRig.ColliderOf(rig.Item(new Vector3(40f, 7f, 0f), new Vector3(speed, 0f, 0f)));

        if (pass) PropRig.Touch(burst, item);
        else PropRig.Knock(burst, item);
        var first = fx.activeSelf;
        // Let go of, so it stays when the obstacle goes with its settled pieces.
        rig.Host.StepFrames(30);

        Assert.Equal(puffs, first);
        Assert.Equal(puffs, fx.IsAlive() && fx.activeSelf);
        if (!puffs) return;
        Assert.Null(fx.transform.parent);
        Assert.Equal(at, fx.transform.position);
        // Once only: a second pass through what is left does not play it again.
        fx.SetActive(false);
        PropRig.Touch(burst, item);
        Assert.False(fx.activeSelf);
    }
}
