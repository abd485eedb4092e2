public interface IBlocksBuilderService
{
    /// <summary>Builds every building's base and roof and initialises obstacle placement.</summary>
    void Init(BuildingType mainBuildingType);

    /// <summary>One growth step for every building.</summary>
    void Build(bool playAnim);

    /// <summary>Stacked height of the main building's base and body blocks, truncated.</summary>
    int GetMainBuildingHeight();

    /// <summary>World position of the player's standing point on the main roof.</summary>
    Vector3 GetPlayerPoint();
}
