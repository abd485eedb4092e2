using System.Text.Json.Serialization;

namespace Engine;

/// <summary>The settings and progress files' readers and writers, made when the game is built instead of by reflection at start.</summary>
[JsonSerializable(typeof(UserSettings.SettingsFile))]
[JsonSerializable(typeof(SortedDictionary<string, int>))]
internal sealed partial class EngineJsonContext : JsonSerializerContext;
