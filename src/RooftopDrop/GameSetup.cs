using Engine;

namespace RooftopDrop;

/// <summary>Registers the game's scenes, templates and systems on a runtime.</summary>
public static class GameSetup
{
    public static void Install(Runtime runtime)
    {
        // Scene 0 stays empty until the level is built in code.
        runtime.Scenes.Register(0, _ => { });
    }
}
