using Engine;

namespace RooftopDrop.Bench;

/// <summary>The real game scene on a headless host, quiet, started straight into the menu.</summary>
internal static class HeadlessGame
{
    /// <summary>
    /// Loads scene 0 with <paramref name="seed"/> (and a stored <paramref name="height"/>, if given) and steps
    /// <paramref name="frames"/> so the level is built.
    /// </summary>
    public static HeadlessHost Start(int seed, int frames, int? height = null)
    {
        Log.ToStandardError = false;
        BootstrapState.NeedObservation = false;
        var host = new HeadlessHost(new RuntimeOptions { Seed = seed });
        if (height is { } h) host.Runtime.Prefs.SetInt(PlayerDataService.HeightKey, h);
        GameContent.Install(host.Runtime);
        host.Runtime.Scenes.LoadNow(0);
        host.StepFrames(frames);
        return host;
    }
}
