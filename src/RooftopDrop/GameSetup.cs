using Engine;

namespace RooftopDrop;

/// <summary>Registers the game's scenes, templates and systems on a runtime.</summary>
public static class GameSetup
{
    public const string WindowTitle = "Rooftop Drop";
    public const string LogFileName = "rooftop-drop.log";

    /// <summary>The game on <paramref name="runtime"/>; with <paramref name="adsSdkSettings"/> the stand-in ads SDK behaves as that file says.</summary>
    public static void Install(Runtime runtime, string? adsSdkSettings = null)
    {
        if (adsSdkSettings is not null) MaxSdkRuntime.Install(runtime, MaxSdkSettings.FromFile(adsSdkSettings));
        GameContent.Install(runtime);
    }
}
