/// <summary>The level headless at 60 frames a second with a <see cref="ThrowRig"/> on it.</summary>
internal sealed class FlightFixture : IDisposable
{
    public readonly GameTestHost Level;
    public readonly ThrowRig Rig;

    public FlightFixture(bool tipShown = true, float? itemHeight = null)
    {
        Level = new GameTestHost(needObservation: false);
        Level.Host.Delta = 1f / 60f;
        // The tip has its own tests; elsewhere it would stop the game for seconds.
        if (tipShown) Level.Host.Runtime.Prefs.SetInt(TipAnimation.prefsKey, 1);
        Rig = new ThrowRig(Level.Host.Runtime, Level.Scene, Level.Host.Step, itemHeight);
    }

    public IPlayerDataService Progress => Rig.Services.PlayerDataService;

    public void Dispose()
    {
        Time.timeScale = 1f;
        Level.Dispose();
    }
}
