/// <summary>
/// A building slot: its position is the building's foot and <see cref="buildingType"/> says what
/// grows there. The main building's type is set by the builder at start-up.
/// </summary>
public sealed class BuildingMark : Component
{
    public BuildingType buildingType = null!;
}
