using Engine;

namespace RooftopDrop;

/// <summary>Registers the game's scenes, templates and systems on a runtime.</summary>
public static class GameSetup
{
    public const string WindowTitle = "Rooftop Drop";
    public const string LogFileName = "rooftop-drop.log";

    /// <summary>The game on <paramref name="runtime"/>; with <paramref name="adsSdk"/> the stand-in ads SDK behaves as those settings say.</summary>
    public static void Install(Runtime runtime, MaxSdkSettings? adsSdk = null)
    {
        if (adsSdk is not null) MaxSdkRuntime.Install(runtime, adsSdk);
        GameContent.Install(runtime);
    }
}
