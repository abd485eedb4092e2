using System.Text.Json.Serialization;

/// <summary>The stand-in SDK's settings reader, made when the game is built instead of by reflection at start.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(MaxSdkSettings))]
public sealed partial class MaxSdkJsonContext : JsonSerializerContext;
