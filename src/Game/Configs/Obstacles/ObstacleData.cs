using System.Text.Json.Serialization;

/// <summary>Interchangeable templates of one kind of obstacle.</summary>
public sealed class ObstacleData
{
    [JsonConverter(typeof(EnumByNameConverter<ObstacleType>))]
    public enum ObstacleType
    {
        Balcony = 0,
        BalconyBlue = 1,
        BalconyRed = 2,
        Visor = 3,
        Bird = 4,
        WindowCleaner = 5,
        Car = 6,
        Helicopter = 7,
        Wire = 8,
        BuildingCraneComposition = 9,
        Billboard = 10,
        Aircon = 11,
    }

    [JsonRequired]
    public ObstacleType type;
    /// <summary>One of these is drawn at random for each spawn.</summary>
    public string[] resPaths = [];
}
