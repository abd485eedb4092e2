using Engine;

namespace RooftopDrop.Bench;

/// <summary>The real game scene on a headless host, quiet, started straight into the menu.</summary>
internal static class HeadlessGame
{
    /// <summary>Loads scene 0 with <paramref name="seed"/> and steps <paramref name="frames"/> so the level is built.</summary>
    public static HeadlessHost Start(int seed, int frames)
    {
        Log.ToStandardError = false;
        BootstrapState.NeedObservation = false;
        var host = new HeadlessHost(new RuntimeOptions { Seed = seed });
        GameContent.Install(host.Runtime);
        host.Runtime.Scenes.LoadNow(0);
        host.StepFrames(frames);
        return host;
    }
}
