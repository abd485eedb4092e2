using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

/// <summary>
/// Reports the revenue of each rewarded impression to the revenue server with one GET, sent off the frame with a
/// timeout. Answers are logged back on the main thread; failures and silence are dropped, nothing is retried.
/// Without a server address nothing is sent, and that is said once.
/// </summary>
public sealed class RevenueReport : IDisposable
{
    public const string ApiPath = "/rt-revenue-api/?bundle=";
    public const string NoServerMessage = "Revenue report: no server address is set, so no revenue is reported";
    public const int ResponseLogLength = 200;
    /// <summary>Requests still waiting beyond this many are not sent: a dead server must not pile them up.</summary>
    public const int MaxInFlight = 8;

    // "en-US" numbers: a point before the decimals and no group separators, whatever the player's language.
    private static readonly CultureInfo RevenueCulture = UsCulture();

    private readonly string url;
    private readonly string bundleIdentifier;
    private readonly Func<string> advertisingIdentifier;
    private readonly HttpClient client;
    private readonly ConcurrentQueue<string> responses = new();
    private int inFlight;
    private bool saidNoServer;

    public RevenueReport(string url, string bundleIdentifier, Func<string> advertisingIdentifier, TimeSpan timeout, HttpMessageHandler? handler = null)
    {
        this.url = url ?? "";
        this.bundleIdentifier = bundleIdentifier ?? "";
        this.advertisingIdentifier = advertisingIdentifier;
        client = handler is null ? new HttpClient() : new HttpClient(handler);
        client.Timeout = timeout;
    }

    /// <summary>Requests sent whose answer (or failure) has not come back yet.</summary>
    public int InFlight => Volatile.Read(ref inFlight);

    private static CultureInfo UsCulture()
    {
        try
        {
            return CultureInfo.GetCultureInfo("en-US");
        }
        catch (CultureNotFoundException)
        {
            // Builds without culture data: the invariant culture writes numbers the same way.
            return CultureInfo.InvariantCulture;
        }
    }

    public static string FormatRevenue(double revenue) => revenue.ToString("G", RevenueCulture);

    /// <summary>The request address: every value percent-encoded, the keys in their fixed order.</summary>
    public static string BuildAddress(string url, string bundle, string revenue, string country, string network, string precision, string idfa) =>
        url + ApiPath + Uri.EscapeDataString(bundle ?? "")
            + "&revenue=" + Uri.EscapeDataString(revenue ?? "")
            + "&country=" + Uri.EscapeDataString(country ?? "")
            + "&network=" + Uri.EscapeDataString(network ?? "")
            + "&precision=" + Uri.EscapeDataString(precision ?? "")
            + "&idfa=" + Uri.EscapeDataString(idfa ?? "");

    /// <summary>An advertising identifier as the log may show it: never in the clear.</summary>
    public static string Mask(string identifier) => string.IsNullOrEmpty(identifier) ? "" : "****";

    /// <summary>The handler of the SDK's rewarded-ad revenue callback (main thread).</summary>
    [SuppressMessage("Style", "IDE0060:Remove unused parameter",
        Justification = "The SDK's revenue callback hands over the unit too; the report sends what the impression says.")]
    public void Send(string adUnitIdentifier, MaxAdInfo adInfo)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            if (!saidNoServer) Log.Error(NoServerMessage);
            saidNoServer = true;
            return;
        }
        var country = MaxSdk.GetSdkConfiguration().CountryCode;
        var revenue = FormatRevenue(adInfo.Revenue);
        string idfa;
        try
        {
            idfa = advertisingIdentifier() ?? "";
        }
        catch (Exception e)
        {
            // No identifier service on this device: this impression is not reported.
            Log.Error($"Revenue report: the advertising identifier could not be read ({e.GetType().Name})");
            return;
        }
        Log.Error("AAID: " + Mask(idfa));
        var address = BuildAddress(url, bundleIdentifier, revenue, country, adInfo.NetworkName, adInfo.RevenuePrecision, idfa);
        Log.Error("MaxEvent: " + BuildAddress(url, bundleIdentifier, revenue, country, adInfo.NetworkName, adInfo.RevenuePrecision, Mask(idfa)));
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return;
        if (Interlocked.Increment(ref inFlight) > MaxInFlight)
        {
            Interlocked.Decrement(ref inFlight);
            return;
        }
        _ = Task.Run(() => Get(uri));
    }

    private async Task Get(Uri uri)
    {
        try
        {
            var body = await client.GetStringAsync(uri).ConfigureAwait(false);
            responses.Enqueue(body);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException or InvalidOperationException)
        {
            // No failure path: an unreachable or silent server is simply not heard from.
        }
        finally
        {
            Interlocked.Decrement(ref inFlight);
        }
    }

    /// <summary>Logs the answers that have come in; called once per frame on the main thread.</summary>
    public void DeliverResponses()
    {
        while (responses.TryDequeue(out var body))
        {
            var line = body.Length > ResponseLogLength ? body[..ResponseLogLength] : body;
            Log.Error("Response = " + line);
        }
    }

    public void Dispose() => client.Dispose();
}
