using System.Text.Json.Serialization;

/// <summary>
/// The readers of the game's content and record files, made when the game is built: at start nothing is
/// looked up by reflection, and little generic code is left for the JIT to compile first.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(GameConfig))]
[JsonSerializable(typeof(BuildingType))]
[JsonSerializable(typeof(BuildingTypeProgressionConfig))]
[JsonSerializable(typeof(CityBlocksConfig))]
[JsonSerializable(typeof(ObstaclesConfig))]
[JsonSerializable(typeof(PhysicalObjectsConfig))]
[JsonSerializable(typeof(PersonalBests))]
[JsonSerializable(typeof(AttemptRecord))]
public sealed partial class GameJsonContext : JsonSerializerContext;
