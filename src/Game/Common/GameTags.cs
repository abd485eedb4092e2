/// <summary>Tags several parts of the game agree on.</summary>
public static class GameTags
{
    public const string PhysicalObject = "Physical Object";
    public const string Obstacle = "Obstacle";
}
