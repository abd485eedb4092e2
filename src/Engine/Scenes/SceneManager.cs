/*
 * Forwards to the current runtime's scene director, which queues a load and swaps scenes at the
 * end of a frame.
 */
namespace Engine;

/// <summary>Scene loading for game code.</summary>
public static class SceneManager
{
    public static void LoadScene(int index) => Runtime.Current.Scenes.Load(index);
    public static SceneLoadOperation LoadSceneAsync(int index) => Runtime.Current.Scenes.LoadAsync(index);
    public static Scene GetActiveScene() => Runtime.Current.Scenes.Active;
}
