/*
 * Maps two underscore-prefixed JSON entries to properties; when omitted, the switch stays false
 * and the list empty.
 */
using System.Text.Json.Serialization;

namespace Corvanta.Ads.Configs;

/// <summary>Consent test-device settings; the game reads neither.</summary>
public sealed class UMPSettings
{
    [JsonInclude, JsonPropertyName("_isEnable")] public bool IsEnable { get; internal set; }
    [JsonInclude, JsonPropertyName("_idTestDevices")] public List<string> IDTestDevices { get; internal set; } = new();
}
