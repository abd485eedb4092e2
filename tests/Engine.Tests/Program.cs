namespace Engine.Tests;

/// <summary>
/// Entry point for child processes that tests start and kill (the test runner itself never calls it).
/// "prefs-save-loop DIR": saves a growing preference file in DIR over and over until it is killed.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["prefs-save-loop", var directory])
        {
            PreferenceKillTests.SaveForever(directory);
            return 0;
        }
        Console.Error.WriteLine("usage: Engine.Tests prefs-save-loop DIR");
        return 2;
    }
}
