using Engine;

namespace RooftopDrop;

/// <summary>Registers the game's scenes, templates and systems on a runtime.</summary>
public static class GameSetup
{
    public const string WindowTitle = "Rooftop Drop";
    public const string LogFileName = "rooftop-drop.log";
    /// <summary>The window's icon, beside the program (the Linux release's menu entry shows the same file).</summary>
    public static string IconFile => Path.Combine(AppContext.BaseDirectory, "rooftop-drop.png");

    /// <summary>The game on <paramref name="runtime"/>; with <paramref name="adsSdk"/> the stand-in ads SDK behaves as those settings say.</summary>
    public static void Install(Runtime runtime, MaxSdkSettings? adsSdk = null, ContentPreparation? prepared = null)
    {
        if (adsSdk is not null) MaxSdkRuntime.Install(runtime, adsSdk);
        GameContent.Install(runtime, prepared);
        // A new attempt's load frame takes the collections its rise over the city would otherwise stutter with.
        runtime.Scenes.CollectAfterReplacing = true;
    }
}
