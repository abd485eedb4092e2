namespace Engine;

/// <summary>The running game's random numbers.</summary>
public static class Rng
{
    private static RandomGenerator G => Runtime.Current.Random;
    public static float value => G.Value;
    public static float Range(float min, float max) => G.Range(min, max);
    public static int Range(int min, int max) => G.Range(min, max);
    public static void InitState(int seed) => G.InitState(seed);
    public static System.Numerics.Vector3 insideUnitSphere => G.InsideUnitSphere();
    public static System.Numerics.Vector2 insideUnitCircle => G.InsideUnitCircle();
    /// <summary>GUIDs come from the system, not from the seeded generator.</summary>
    public static Guid NewGuid() => Guid.NewGuid();
}
