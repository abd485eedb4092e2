using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>
/// How the stand-in SDK behaves, read from JSON: how long it takes to start and to load, how often a load fails,
/// what an impression earns, how long a full-screen ad runs.
/// </summary>
public sealed class MaxSdkSettings : IValidatedAsset
{
    public const string PathInResources = "Configs/MaxSdkStandIn";

    /// <summary>Seconds of real time from the start request to the start report.</summary>
    public float startDelay = 0.5f;
    /// <summary>Seconds of real time a load takes.</summary>
    public float loadTime = 1f;
    /// <summary>Share of loads that fail, 0 to 1, spread evenly (0.5 fails every second load).</summary>
    public float loadFailRate;
    /// <summary>Revenue of one impression, in US dollars.</summary>
    public double revenuePerImpression = 0.015;
    public string revenuePrecision = "exact";
    public string networkName = "Stand-in Network";
    public string countryCode = "US";
    /// <summary>Seconds a full-screen ad counts down before it is complete.</summary>
    public float adDuration = 5f;
    /// <summary>Banner height in the UI's reference pixels.</summary>
    public float bannerHeight = 48f;
    /// <summary>Seconds between banner refreshes.</summary>
    public float bannerRefresh = 30f;

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        TypeInfoResolver = MaxSdkJsonContext.Default,
    };

    /// <summary>Bounds past which the stand-in stops behaving like a network (a text that fills the log, a banner over the game).</summary>
    public const float MaxSeconds = 3600f, MinBannerRefresh = 1f, MaxBannerHeight = 480f;
    public const int MaxTextLength = 64;

    public void Validate()
    {
        Seconds(startDelay, nameof(startDelay), 0f);
        Seconds(loadTime, nameof(loadTime), 0f);
        // A banner refreshed with no pause between loads would load (and log) every frame.
        Seconds(bannerRefresh, nameof(bannerRefresh), MinBannerRefresh);
        if (!(loadFailRate >= 0f && loadFailRate <= 1f)) throw new AssetValidationException(nameof(loadFailRate), $"must lie from 0 to 1, not {loadFailRate}");
        if (!(adDuration > 0f && adDuration <= MaxSeconds)) throw new AssetValidationException(nameof(adDuration), $"must be a number of seconds above 0 and at most {MaxSeconds}, not {adDuration}");
        if (!(revenuePerImpression >= 0) || double.IsInfinity(revenuePerImpression))
            throw new AssetValidationException(nameof(revenuePerImpression), $"must be a revenue from 0 up, not {revenuePerImpression}");
        if (!(bannerHeight >= 0f && bannerHeight <= MaxBannerHeight)) throw new AssetValidationException(nameof(bannerHeight), $"must lie from 0 to {MaxBannerHeight}, not {bannerHeight}");
        Text(networkName, nameof(networkName));
        Text(countryCode, nameof(countryCode));
        Text(revenuePrecision, nameof(revenuePrecision));
    }

    private static void Text(string? value, string field)
    {
        if (value is null) throw new AssetValidationException(field, "is missing (null)");
        if (value.Length > MaxTextLength) throw new AssetValidationException(field, $"must be at most {MaxTextLength} characters, not {value.Length}");
    }

    private static void Seconds(float value, string field, float min)
    {
        if (!(value >= min && value <= MaxSeconds)) throw new AssetValidationException(field, $"must be a number of seconds from {min} to {MaxSeconds}, not {value}");
    }

    /// <summary>Reads and checks a settings file; a bad one fails naming the file and the field.</summary>
    public static MaxSdkSettings FromFile(string file)
    {
        MaxSdkSettings? settings;
        ArgumentNullException.ThrowIfNull(file);
        byte[] bytes;
        try
        {
            // A FIFO, a device or a huge file is refused before it is read.
            bytes = BoundedFile.ReadAll(file, BoundedFile.SmallFileLimit);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"the ads SDK settings {file} cannot be read: {e.Message}", e);
        }
        try
        {
            settings = JsonSerializer.Deserialize<MaxSdkSettings>(bytes, Options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"the ads SDK settings {file} are bad JSON{(string.IsNullOrEmpty(e.Path) ? "" : $" at field '{e.Path}'")}: {e.Message}", e);
        }
        if (settings is null) throw new InvalidDataException($"the ads SDK settings {file} are empty (null)");
        try
        {
            settings.Validate();
        }
        catch (AssetValidationException e)
        {
            throw new InvalidDataException($"the ads SDK settings {file}: field '{e.Field}' {e.Message}", e);
        }
        return settings;
    }
}
