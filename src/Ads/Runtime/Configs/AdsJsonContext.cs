using System.Text.Json.Serialization;

namespace Corvanta.Ads.Configs;

/// <summary>The ads configuration's reader, made when the game is built instead of by reflection at start.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(AdsConfig))]
public sealed partial class AdsJsonContext : JsonSerializerContext;
