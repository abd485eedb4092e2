using Engine;

namespace RooftopDrop;

/// <summary>Registers the game's scenes, templates and systems on a runtime.</summary>
public static class GameSetup
{
    public const string WindowTitle = "Rooftop Drop";
    public const string LogFileName = "rooftop-drop.log";

    public static void Install(Runtime runtime) => GameContent.Install(runtime);
}
