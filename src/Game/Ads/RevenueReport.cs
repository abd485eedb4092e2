using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

/// <summary>
/// Reports the revenue of each rewarded impression to the revenue server with one GET, sent off the frame with a
/// timeout. Answers are logged back on the main thread (an error status with its body, every answer cut and its control
/// characters escaped); failures and silence are dropped, nothing is retried. Only the first 64 KB of an answer are
/// read and at most three redirects followed, so a hostile server costs no more than a slow one.
/// Without a server address nothing is sent, and that is said once.
/// </summary>
public sealed class RevenueReport : IDisposable
{
    public const string ApiPath = "/rt-revenue-api/?bundle=";
    public const string NoServerMessage = "Revenue report: no server address is set, so no revenue is reported";
    public const int ResponseLogLength = 200;
    /// <summary>Requests still waiting beyond this many are not sent: a dead server must not pile them up.</summary>
    public const int MaxInFlight = 8;
    /// <summary>The most of an answer that is read; the rest is never downloaded.</summary>
    public const int MaxResponseBytes = 64 * 1024;
    /// <summary>Redirects followed per request; a loop ends there.</summary>
    public const int MaxRedirects = 3;

    // "en-US" numbers: a point before the decimals and no group separators, whatever the player's language.
    private static readonly CultureInfo RevenueCulture = UsCulture();

    private readonly string url;
    private readonly string bundleIdentifier;
    private readonly Func<string> advertisingIdentifier;
    private readonly HttpClient client;
    private readonly ConcurrentQueue<(int? Status, string Body, string Identifier)> responses = new();
    private readonly TimeSpan timeout;
    private int inFlight;
    private bool saidNoServer;

    public RevenueReport(string url, string bundleIdentifier, Func<string> advertisingIdentifier, TimeSpan timeout, HttpMessageHandler? handler = null)
    {
        this.url = url ?? "";
        this.bundleIdentifier = bundleIdentifier ?? "";
        this.advertisingIdentifier = advertisingIdentifier;
        this.timeout = timeout;
        client = new HttpClient(handler ?? new SocketsHttpHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = MaxRedirects })
        {
            Timeout = timeout,
            MaxResponseContentBufferSize = MaxResponseBytes,
        };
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
        _ = Task.Run(() => Get(uri, idfa));
    }

    private async Task Get(Uri uri, string idfa)
    {
        try
        {
            // The timeout covers the whole answer, and only its first bytes are ever read: a huge or endless
            // answer costs no more than a short one.
            using var cancel = new CancellationTokenSource(timeout);
            using var response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            await using var stream = await response.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
            var buffer = new byte[MaxResponseBytes];
            var length = await stream.ReadAtLeastAsync(buffer, buffer.Length, throwOnEndOfStream: false, cancel.Token).ConfigureAwait(false);
            var body = System.Text.Encoding.UTF8.GetString(buffer, 0, length);
            responses.Enqueue((response.IsSuccessStatusCode ? null : (int)response.StatusCode, body, idfa));
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException or InvalidOperationException or IOException)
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
        while (responses.TryDequeue(out var answer))
        {
            var body = answer.Body;
            // An answer that echoes the identifier must not put it in the log in the clear.
            if (answer.Identifier.Length > 0)
            {
                body = body.Replace(answer.Identifier, Mask(answer.Identifier), StringComparison.OrdinalIgnoreCase)
                    .Replace(Uri.EscapeDataString(answer.Identifier), Mask(answer.Identifier), StringComparison.OrdinalIgnoreCase);
            }
            var line = body.Length > ResponseLogLength ? body[..ResponseLogLength] : body;
            // The server's text must not break the line or forge another one.
            line = Log.Escape(line);
            Log.Error(answer.Status is { } status ? $"Response = (status {status}) {line}" : "Response = " + line);
        }
    }

    public void Dispose() => client.Dispose();
}
