namespace Engine;

/// <summary>What the game may ask of the window a host runs it in. Headless runs have none.</summary>
public interface IWindow
{
    /// <summary>Saves the frame being drawn now as a PNG at <paramref name="path"/> (its folder is made if missing).</summary>
    void SaveScreenshot(string path);
}
