/*
 * Sends revenue reports over real sockets while game frames are stepped by hand, so the network
 * runs beside the frame loop. The usual path is to pick a port with FreePort, listen on it, build
 * the report with Report, call Send, and let StepUntilSettled step frames and deliver the
 * response. The outcome is then read from the log through ReportLines and from what the listener
 * received. The constructor has the SDK started before a test body runs, and Dispose puts back the
 * culture that one test changes.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Ads.Tests;

/// <summary>
/// The revenue report against a real HTTP listener on the loopback address (127.0.0.1 only), one request per test,
/// each wait bounded: the address it asks for, its log lines, and a server that is down or never answers.
/// </summary>
public sealed class RevenueReportTests : IDisposable
{
    private const string Bundle = "com.test.app";
    private const string AdvertisingId = "38400000-8cf0-11bd-b23e-10b96e40000d";
    /// <summary>
    /// Limit on real waiting, well above the report timeouts used here, so reaching it means a hang
    /// and not a slow answer.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);

    private readonly SdkRig rig = new();
    /// <summary>
    /// Taken when the test object is created, before a test body can replace it.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public RevenueReportTests()
    {
        rig.Sdk.SetSdkKey(Configs.SdkKey);
        rig.Sdk.InitializeSdk();
        rig.Seconds(0.6f);
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        rig.Dispose();
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port, which can be read once the probe has started.
        // Stopping the probe releases it, so Listen can bind it, or the test of a server that is
        // down can find nobody there.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>
    /// Accepts connections but answers none; a caller has to take the context and close the
    /// response, or the request stays open.
    /// </summary>
    private static HttpListener Listen(int port)
    {
        var listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        return listener;
    }

    /// <summary>
    /// The network name holds a space and an ampersand, two characters that would break the query
    /// string if sent unescaped.
    /// </summary>
    private static MaxAdInfo Revenue(double revenue = 0.5) =>
        new() { AdUnitIdentifier = "rewarded", NetworkName = "Stand-in & Co Network", Revenue = revenue, RevenuePrecision = "exact" };

    /// <summary>
    /// The identifier goes in as a function, which lets a test make reading it fail.
    /// </summary>
    private RevenueReport Report(int port, string advertisingId = "", double timeoutSeconds = 5) =>
        new($"http://127.0.0.1:{port}", Bundle, () => advertisingId, TimeSpan.FromSeconds(timeoutSeconds));

    /// <summary>Steps frames until the request has come back (answered, failed or timed out); the frames never wait for it.</summary>
    private void StepUntilSettled(RevenueReport report)
    {
        // Uses the wall clock because the request runs in real time, whatever time the stepped
        // frames have reached.
        var until = DateTime.UtcNow + Bound;
        while (report.InFlight > 0)
        {
            Assert.True(DateTime.UtcNow < until, "the request neither ended nor timed out");
            rig.Step();
            // Gives the threads serving the request a chance to run while this loop spins.
            Thread.Yield();
        }
        rig.Step();
        // The installer does this once a frame.
        report.DeliverResponses();
    }

    /// <summary>
    /// Evaluated afresh on each use, so it reflects the log at that moment. Keeps the three kinds
    /// of line a report writes and leaves out other errors, the missing-server message among them.
    /// </summary>
    private IEnumerable<string> ReportLines => rig.Test.Errors.Where(e => e.StartsWith("AAID: ") || e.StartsWith("MaxEvent: ") || e.StartsWith("Response = "));

    [Theory]
    [InlineData("")]
    [InlineData(AdvertisingId)]
    public async Task The_request_carries_every_value_encoded_in_key_order_with_a_point_and_the_log_never_shows_the_identifier(string advertisingId)
    {
        // A language that writes 0,5.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        CultureInfo.CurrentCulture = comma;
        var port = FreePort();
        using var listener = Listen(port);
        var served = listener.GetContextAsync().ContinueWith(t =>
        {
            var context = t.Result;
            // 303 characters, longer than a log line keeps: the expected entry has "ok " and 197
            // x, 200 in all.
            var body = System.Text.Encoding.UTF8.GetBytes("ok " + new string('x', 300));
            context.Response.OutputStream.Write(body);
            context.Response.Close();
            return (context.Request.RawUrl!, context.Request.QueryString);
        });
        using var report = Report(port, advertisingId);

        report.Send("rewarded", Revenue());
        StepUntilSettled(report);

        var (raw, query) = await served.WaitAsync(Bound);
        var idfa = Uri.EscapeDataString(advertisingId);
        // Compared with the raw address so that key order, the decimal point and the escapes are
        // all checked: the space becomes %20 and the ampersand %26. The idfa key is sent even when
        // its value is empty.
        Assert.Equal($"/rt-revenue-api/?bundle=com.test.app&revenue=0.5&country=US&network=Stand-in%20%26%20Co%20Network&precision=exact&idfa={idfa}", raw);
        Assert.Equal("Stand-in & Co Network", query["network"]);
        // The parsed query may give null for an empty value, which counts as empty here.
        Assert.Equal(advertisingId, query["idfa"] ?? "");
        var lines = ReportLines.ToArray();
        Assert.Equal(3, lines.Length);
        Assert.Equal("AAID: " + (advertisingId == "" ? "" : "****"), lines[0]);
        Assert.StartsWith($"MaxEvent: http://127.0.0.1:{port}/rt-revenue-api/?bundle=com.test.app&revenue=0.5&country=US", lines[1]);
        Assert.Equal("Response = ok " + new string('x', 197), lines[2]);
        // The guard is needed because every string contains the empty string; without it the case
        // with no identifier would fail on the first log line.
        Assert.DoesNotContain(rig.Test.Logged, l => advertisingId != "" && l.Message.Contains(advertisingId));
        Assert.DoesNotContain(rig.Test.Logged, l => idfa != "" && l.Message.Contains(idfa));
    }

    /// <summary>Answers every request on <paramref name="port"/> with <paramref name="answer"/> until the listener goes.</summary>
    private static HttpListener Serve(int port, Func<HttpListenerContext, Task> answer)
    {
        var listener = Listen(port);
        _ = Task.Run(async () =>
        {
            while (listener.IsListening)
            {
                HttpListenerContext context;
                // Disposing the listener makes the pending wait throw, which is how this loop
                // normally ends.
                try { context = await listener.GetContextAsync(); }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
                // Answered on its own task, so a response that never finishes does not keep the
                // loop from accepting the next request.
                _ = Task.Run(async () =>
                {
                    // A client that hangs up makes the write throw. That ends this answer quietly,
                    // and the response is closed either way.
                    try { await answer(context); }
                    catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException) { }
                    finally { try { context.Response.Close(); } catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { } }
                });
            }
        });
        return listener;
    }

    [Fact]
    public void An_endless_answer_is_read_only_to_its_first_64_KB()
    {
        var port = FreePort();
        long written = 0;
        using var listener = Serve(port, async context =>
        {
            // Chunked, because an endless body has no length to announce.
            context.Response.SendChunked = true;
            var chunk = System.Text.Encoding.UTF8.GetBytes(new string('z', 64 * 1024));
            // Endless, until the reader hangs up.
            while (true)
            {
                await context.Response.OutputStream.WriteAsync(chunk);
                Interlocked.Add(ref written, chunk.Length);
                // Stops at 1 GiB, so a reader that never hangs up fails the test instead of
                // running forever.
                if (Interlocked.Read(ref written) > 1L << 30) return;
            }
        });
        using var report = Report(port, timeoutSeconds: 5);

        report.Send("rewarded", Revenue());
        StepUntilSettled(report);

        Assert.Equal("Response = " + new string('z', RevenueReport.ResponseLogLength), ReportLines.Last());
        // Lets a write that was under way when the reader hung up finish and be counted.
        Thread.Sleep(200);
        // The limit is 64 MiB, far above the 64 KB read, because socket buffers accept data the
        // reader never takes. It still separates a reader that stopped from one that kept going.
        Assert.True(Interlocked.Read(ref written) < 64L << 20, $"the server got {Interlocked.Read(ref written)} bytes out");
    }

    [Fact]
    public void A_redirect_loop_is_followed_three_times_and_no_more()
    {
        var port = FreePort();
        var requests = 0;
        using var listener = Serve(port, context =>
        {
            Interlocked.Increment(ref requests);
            context.Response.StatusCode = 302;
            // Points back to this same listener, whose prefix covers the path, so each followed
            // redirect earns another one.
            context.Response.RedirectLocation = $"http://127.0.0.1:{port}/again";
            return Task.CompletedTask;
        });
        using var report = Report(port);

        report.Send("rewarded", Revenue());
        StepUntilSettled(report);

        // The first request plus the followed redirects: four when MaxRedirects is 3.
        Assert.Equal(1 + RevenueReport.MaxRedirects, Volatile.Read(ref requests));
        // The last redirect is treated as the answer and logged with its status and an empty body.
        Assert.Equal("Response = (status 302) ", ReportLines.Last());
    }

    [Fact]
    public void An_error_status_is_logged_with_its_body_on_one_line_with_the_identifier_masked()
    {
        var port = FreePort();
        using var listener = Serve(port, async context =>
        {
            context.Response.StatusCode = 500;
            // The body tries to start a second log line, carries a terminal escape and repeats the
            // identifier. In the log the line break and the escape character must appear as
            // visible text, and the identifier as ****.
            var body = System.Text.Encoding.UTF8.GetBytes($"no\n00:00:00.000 ERROR forged for {AdvertisingId}\u001b[2J");
            await context.Response.OutputStream.WriteAsync(body);
        });
        using var report = Report(port, AdvertisingId);

        report.Send("rewarded", Revenue());
        StepUntilSettled(report);

        Assert.Equal("Response = (status 500) no\\n00:00:00.000 ERROR forged for ****\\u001b[2J", ReportLines.Last());
        Assert.DoesNotContain(rig.Test.Logged, l => l.Message.Contains(AdvertisingId, StringComparison.Ordinal));
    }

    [Fact]
    public void A_server_that_is_down_is_not_heard_from_and_the_game_goes_on()
    {
        using var report = Report(FreePort());
        report.Send("rewarded", Revenue());
        StepUntilSettled(report);
        Assert.DoesNotContain(ReportLines, l => l.StartsWith("Response = "));
        // The AAID and MaxEvent lines are written whether or not the server can be reached; the
        // response line alone is missing.
        Assert.Equal(2, ReportLines.Count());
    }

    [Fact]
    public async Task A_server_that_never_answers_times_out_without_holding_a_frame()
    {
        var port = FreePort();
        using var listener = Listen(port);
        var accepted = listener.GetContextAsync(); // taken, never answered
        // Half a second, so the request gives up by itself long before StepUntilSettled would
        // fail.
        using var report = Report(port, timeoutSeconds: 0.5);
        report.Send("rewarded", Revenue());
        var frame = Time.frameCount;
        rig.Test.StepFrames(30);
        Assert.Equal(frame + 30, Time.frameCount);
        StepUntilSettled(report);
        // Shows that the missing response line comes from a timeout and not from a refused
        // connection.
        await accepted.WaitAsync(Bound); // the request did reach the server
        Assert.DoesNotContain(ReportLines, l => l.StartsWith("Response = "));
    }

    [Fact]
    public void Without_a_server_address_nothing_is_sent_and_that_is_said_once()
    {
        using var report = new RevenueReport("", Bundle, () => AdvertisingId, TimeSpan.FromSeconds(1));
        report.Send("rewarded", Revenue());
        // Sent twice so that the single expected message proves the notice is not repeated.
        report.Send("rewarded", Revenue());
        Assert.Equal(0, report.InFlight);
        Assert.Equal(new[] { RevenueReport.NoServerMessage }, rig.Test.Errors.Where(e => e.StartsWith("Revenue report")));
        Assert.Empty(ReportLines);
    }

    [Fact]
    public void An_advertising_identifier_that_cannot_be_read_sends_nothing_for_that_impression()
    {
        // The port is never contacted: reading the identifier throws first, and Send drops the
        // impression without passing the exception on.
        using var report = new RevenueReport("http://127.0.0.1:9", Bundle, () => throw new InvalidOperationException("no service"), TimeSpan.FromSeconds(1));
        report.Send("rewarded", Revenue());
        Assert.Equal(0, report.InFlight);
        Assert.Empty(ReportLines);
    }

    [Theory]
    [InlineData(0.5, "0.5")]
    [InlineData(1234567.25, "1234567.25")]
    [InlineData(0.000123, "0.000123")]
    public void Revenue_is_written_with_a_point_and_no_group_separators_and_reads_back_the_same(double revenue, string text)
    {
        Assert.Equal(text, RevenueReport.FormatRevenue(revenue));
        // Exact equality, with no tolerance: the text has to keep enough digits to give back the
        // same double.
        Assert.Equal(revenue, double.Parse(text, CultureInfo.InvariantCulture));
    }
}
