/*
 * Forwards static calls to the preference store of the current runtime, looked up anew on each
 * call, so callers hold no store and follow a change of runtime.
 */
namespace Engine;

/// <summary>The preference store of the running game.</summary>
public static class Prefs
{
    private static PreferenceStore S => Runtime.Current.Prefs;
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void Save() => S.Save();
}
