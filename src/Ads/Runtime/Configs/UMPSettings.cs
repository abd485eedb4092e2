using System.Text.Json.Serialization;

namespace Corvanta.Ads.Configs;

/// <summary>Consent test-device settings; the game reads neither.</summary>
public sealed class UMPSettings
{
    [JsonInclude, JsonPropertyName("_isEnable")] public bool IsEnable { get; private set; }
    [JsonInclude, JsonPropertyName("_idTestDevices")] public List<string> IDTestDevices { get; private set; } = new();
}
