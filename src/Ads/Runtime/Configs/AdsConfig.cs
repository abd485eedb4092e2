/*
 * Holds the ads settings read from JSON and answers which ad kinds are on by asking the record of
 * the active setup. The setup value picks one of three records through GetMediationSettings, and
 * the three switches read from that record. Validate reports missing records by field name;
 * without it, a missing active record surfaces only when a switch is read.
 */
using System.Text.Json.Serialization;
using Engine;

namespace Corvanta.Ads.Configs;

/// <summary>Every setting of the ads package: the mode, the active mediation setup and each setup's record.</summary>
public sealed class AdsConfig : IValidatedAsset
{
    public const string PathInResources = "Configs/AdsConfig";

    [JsonInclude, JsonPropertyName("mode"), JsonConverter(typeof(JsonStringEnumConverter<ExecutionMode>))]
    internal ExecutionMode _mode = ExecutionMode.Production;

    [JsonInclude, JsonPropertyName("_settings"), JsonConverter(typeof(JsonStringEnumConverter<SettingsEnum>))]
    internal SettingsEnum _settings = SettingsEnum.MaxSDK;

    /// <summary>
    /// Leaves the three mediation records null, so one absent from the JSON stays null and Validate
    /// can report it.
    /// </summary>
    public AdsConfig() { }

    public AdsConfig(MaxSettings maxSettings, ExecutionMode mode = ExecutionMode.Production, SettingsEnum settings = SettingsEnum.MaxSDK,
        MixSettings? mixSettings = null, YandexSettings? yandexSettings = null)
    {
        MaxSettings = maxSettings;
        _mode = mode;
        _settings = settings;
        MixSettings = mixSettings ?? new MixSettings();
        YandexSettings = yandexSettings ?? new YandexSettings();
    }

    [JsonIgnore] public ExecutionMode Mode => _mode;
    [JsonIgnore] public SettingsEnum Settings => _settings;

    [JsonInclude] public MaxSettings? MaxSettings { get; internal set; }
    [JsonInclude] public MixSettings? MixSettings { get; internal set; }
    [JsonInclude] public YandexSettings? YandexSettings { get; internal set; }
    [JsonInclude] public UMPSettings UmpSettings { get; internal set; } = new();

    [JsonIgnore] public bool IsInter => ActiveSetting.IsInter;
    [JsonIgnore] public bool IsRewarded => ActiveSetting.IsRewarded;
    [JsonIgnore] public bool IsBanner => ActiveSetting.IsBanner;

    /// <summary>
    /// Turns a missing record into an exception, so reading a switch such as IsInter throws instead
    /// of answering false.
    /// </summary>
    private IMediationSetting ActiveSetting =>
        GetMediationSettings() ?? throw new InvalidOperationException($"the ads configuration has no record for the setup {_settings}");

    private IMediationSetting? GetMediationSettings() => _settings switch
    {
        SettingsEnum.MaxSDK => MaxSettings,
        SettingsEnum.MixSDK => MixSettings,
        SettingsEnum.YandexSDK => YandexSettings,
        _ => null,
    };

    /// <summary>The network's record with its keys must be there, and the active setup's record.</summary>
    public void Validate()
    {
        // Required whichever setup is active, so a configuration running on MixSDK still fails
        // without this record.
        if (MaxSettings is null) throw new AssetValidationException("MaxSettings", "is missing");
        MaxSettings.Check("MaxSettings");
        // A number in the JSON can give a value outside the enum, such as 7. It must be caught
        // before the next check, which would blame YandexSettings for it.
        if (!Enum.IsDefined(_settings)) throw new AssetValidationException("_settings", $"{(int)_settings} is no mediation setup");
        // MaxSettings is known to be present by now, so only the other two records can be the
        // missing one.
        if (GetMediationSettings() is null) throw new AssetValidationException(_settings == SettingsEnum.MixSDK ? "MixSettings" : "YandexSettings", "is missing for the active setup");
        // The initializer covers an omitted entry, but an explicit null in the JSON overwrites it.
        if (UmpSettings is null) throw new AssetValidationException("UmpSettings", "is missing (null)");
    }
}
