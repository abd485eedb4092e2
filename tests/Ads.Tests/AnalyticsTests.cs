/*
 * Exercises the two stages that carry ad revenue to a host: MaxSdkAnalytics turns unit revenue
 * callbacks into impression records, and AdRevenueAnalytics passes such records on to an event
 * service. The first is driven through a real service on an SdkRig. The second gets its records
 * from FakeAnalytics, raised by hand, and Recorder collects what comes out. Both objects have to
 * be constructed before the revenue is raised, since the tests make no later call to connect them.
 */
using Corvanta.Ads.MediationNetworks.MaxSdk;
using Corvanta.Environment.Events;

namespace Ads.Tests;

/// <summary>The analytics pipeline a host can bind: impression records from revenue callbacks, and their forwarding.</summary>
public sealed class AnalyticsTests
{
    private sealed class Recorder : IAdsEventService
    {
        public readonly List<(IDataEventAdImpression data, EventsServiceType flags)> Sent = new();
        public void AdRevenuePaidEvent(IDataEventAdImpression data, EventsServiceType flags) => Sent.Add((data, flags));
    }

    private sealed class FakeAnalytics : IMediationNetworkAnalytics
    {
        public event Action<IDataEventAdImpression, AdType>? OnAdRevenuePaidEvent;
        public void Raise(AdType type) => OnAdRevenuePaidEvent?.Invoke(new DataEventAdImpression(new SdkSource("s"), "n", "f", "p", "USD", 1), type);
    }

    [Fact]
    public void A_unit_list_with_an_empty_key_is_refused_with_its_message()
    {
        var service = new AdsService(new FakeInitializer(), null, new FakeUnit("", new List<string>()), null);
        // Building the service with this unit succeeds; the exception comes from the analytics
        // constructor, the one call inside the lambda.
        var e = Assert.Throws<InvalidOperationException>(() => new MaxSdkAnalytics(service));
        Assert.Equal("Invalid list of ad units was provided to MaxSdkAnalytics", e.Message);
    }

    [Fact]
    public void Revenue_of_every_format_becomes_an_impression_naming_the_place_of_the_latest_show()
    {
        using var rig = new SdkRig();
        var service = rig.Builder(Configs.Make()).QuickBuild();
        var analytics = new MaxSdkAnalytics(service);
        var seen = new List<(DataEventAdImpression data, AdType type)>();
        analytics.OnAdRevenuePaidEvent += (data, type) => seen.Add(((DataEventAdImpression)data, type));
        service.Run();
        // Long enough for the SDK's delayed start and the first rewarded load to finish, so the
        // show below finds an ad.
        rig.Seconds(2f);
        service.ShowAd(AdType.Rewarded, new AdUnitPlace("booster"), null);
        // Each show gets its own frame, which fixes the order of the two revenue callbacks.
        rig.Step();
        service.ShowAd(AdType.Banner, new AdUnitPlace("aasd"), null);
        rig.Step();

        Assert.Equal(new[] { AdType.Rewarded, AdType.Banner }, seen.Select(s => s.type));
        var rewarded = seen[0].data;
        Assert.Equal("applovin_max_sdk", rewarded.SdkSource.Source);
        Assert.Equal("Stand-in & Co Network", rewarded.AdSource);
        Assert.Equal(MaxSdkRuntime.RewardedFormat, rewarded.AdFormat);
        Assert.Equal("booster", rewarded.AdUnitName);
        Assert.Equal("USD", rewarded.Currency);
        Assert.Equal(0.5, rewarded.Value);
        Assert.Equal("aasd", seen[1].data.AdUnitName);
    }

    [Theory]
    [InlineData(AdType.Inter, 1)]
    [InlineData(AdType.Rewarded, 1)]
    [InlineData(AdType.Banner, 0)]
    public void Ad_revenue_analytics_forwards_full_screen_impressions_to_every_destination_and_drops_banners(AdType type, int sent)
    {
        var recorder = new Recorder();
        var analytics = new FakeAnalytics();
        _ = new AdRevenueAnalytics(recorder, analytics);
        analytics.Raise(type);
        Assert.Equal(sent, recorder.Sent.Count);
        // Passes on an empty list, so for banners the count above is the real check.
        Assert.All(recorder.Sent, s => Assert.Equal(EventsServiceType.Everything, s.flags));
    }
}
