/*
 * Forwards to the current Runtime's registry, so cached assets live there and not here.
 */
namespace Engine;

/// <summary>Resource loading for game code.</summary>
public static class Resources
{
    public static T Load<T>(string path) where T : class => Runtime.Current.Resources.Load<T>(path);
    public static void UnloadUnusedAssets() => Runtime.Current.Resources.UnloadUnused();
}
