namespace Corvanta.Ads.Configs;

/// <summary>Which mediation setup is active.</summary>
public enum SettingsEnum
{
    MaxSDK = 0,
    MixSDK = 1,
    YandexSDK = 2,
}
