/*
 * Checks the ads service, and the commands that ask it for ads, over fake units that write their
 * calls to one journal and keep the last callback. A test plays the network itself: it raises the
 * initializer's report or calls the kept callback, so results come at once, without frames.
 * Service builds the service with any of the units left out, and the last tests cover keys, places
 * and lookups on their own.
 */
using Corvanta.Ads.Collections.Extensions;

namespace Ads.Tests;

/// <summary>The ads service and the command layer, over fake units.</summary>
public sealed class AdsCoreTests
{
    /// <summary>
    /// Shared by the fakes of one test, so it also shows the order of calls across units. An empty
    /// journal means that no unit was asked to load or show.
    /// </summary>
    private readonly List<string> journal = new();

    private (AdsService service, FakeInitializer init, FakeUnit? inter, FakeUnit? rewarded, FakeUnit? banner) Service(bool inter = true, bool rewarded = true, bool banner = true)
    {
        var init = new FakeInitializer();
        var i = inter ? new FakeUnit("inter", journal) : null;
        var r = rewarded ? new FakeUnit("rewarded", journal) : null;
        var b = banner ? new FakeUnit("banner", journal) : null;
        return (new AdsService(init, i, r, b), init, i, r, b);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    public void Ad_units_always_hold_three_entries_in_kind_order(bool inter, bool rewarded, bool banner)
    {
        var (service, _, i, r, b) = Service(inter, rewarded, banner);
        // A kind without a unit keeps its place as null, so positions don't shift: false, true,
        // false gives null, rewarded, null.
        Assert.Equal(new IAdUnit?[] { i, r, b }, service.AdUnits);
    }

    [Fact]
    public void Units_load_only_when_the_network_reports_ready_and_again_at_each_report()
    {
        var (service, init, _, _, _) = Service(rewarded: false);
        // Run only starts the initialization; the loads wait for the report raised below.
        service.Run();
        Assert.Equal(1, init.Initializations);
        Assert.Empty(journal);
        init.Raise();
        Assert.Equal(new[] { "load inter", "load banner" }, journal);
        init.Raise();
        // The second report loads both units again, 2 + 2 = 4 entries.
        Assert.Equal(4, journal.Count);
    }

    [Fact]
    public void A_kind_without_a_unit_or_outside_the_three_shows_nothing_and_is_never_ready()
    {
        var (service, _, _, _, _) = Service(inter: false);
        var called = false;
        service.ShowAd(AdType.Inter, new AdUnitPlace(), _ => called = true);
        // A cast to an enum accepts any number, so the service has to cope with values outside the
        // named kinds.
        service.ShowAd((AdType)7, new AdUnitPlace(), _ => called = true);
        Assert.False(called);
        Assert.Empty(journal);
        Assert.False(service.IsAdReady(AdType.Inter));
        Assert.False(service.IsAdReady((AdType)7));
        // The fake is ready without any setup, so the two false answers above come from the
        // service and not from an unready unit.
        Assert.True(service.IsAdReady(AdType.Rewarded));
    }

    [Fact]
    public void A_skipped_ad_answers_true_before_execute_returns_and_raises_ad_showed_without_a_show()
    {
        var (service, _, _, _, _) = Service();
        var factory = new CommandAdsFactory(service, () => true);
        var order = new List<string>();
        factory.AdShowed += type => order.Add($"showed {type}");
        factory.ShowInter(new AdUnitPlace("here")).Execute(ok => order.Add($"answer {ok}"));
        order.Add("returned");
        // A skip counts as a success: the requester and AdShowed both hear of it inside Execute,
        // while the empty journal shows that no unit was touched.
        Assert.Equal(new[] { "answer True", "showed Inter", "returned" }, order);
        Assert.Empty(journal);
    }

    [Fact]
    public void The_requester_hears_the_result_before_ad_showed_and_a_false_raises_nothing()
    {
        var (service, _, _, rewarded, _) = Service();
        var factory = new CommandAdsFactory(service, () => false);
        var order = new List<string>();
        factory.AdShowed += type => order.Add($"showed {type}");
        factory.ShowReward(new AdUnitPlace("booster")).Execute(ok => order.Add($"answer {ok}"));
        Assert.Equal("show rewarded from booster", Assert.Single(journal));
        var key = rewarded!.Key;
        // True and then false through the same callback is what a completed and then closed ad
        // sends. Only the true may raise AdShowed, or one ad would count twice.
        rewarded.LastCallback!(new AdShowInfo(key, true, new AdUnitPlace()));
        rewarded.LastCallback!(new AdShowInfo(key, false, new AdUnitPlace()));
        Assert.Equal(new[] { "answer True", "showed Rewarded", "answer False" }, order);
    }

    [Fact]
    public void Execute_without_a_callback_still_raises_ad_showed_and_each_execution_asks_the_skip_condition_again()
    {
        var (service, _, _, _, banner) = Service();
        var skip = false;
        var asked = 0;
        var factory = new CommandAdsFactory(service, () => { asked++; return skip; });
        var shown = new List<AdType>();
        factory.AdShowed += shown.Add;
        var command = factory.ShowBanner(new AdUnitPlace("aasd"));
        command.Execute();
        banner!.LastCallback!(new AdShowInfo(banner.Key, true, new AdUnitPlace()));
        skip = true;
        // The same command runs again after the condition has changed. It is skipped this time, so
        // AdShowed has two entries but the journal only one show.
        command.Execute();
        Assert.Equal(2, asked);
        Assert.Equal(new[] { AdType.Banner, AdType.Banner }, shown);
        Assert.Single(journal);
    }

    [Theory]
    [InlineData("abc", "abc", true)]
    [InlineData("abc", "ABC", false)]
    [InlineData(null, null, true)]
    [InlineData("", null, false)]
    public void Keys_compare_by_ordinal_text_and_an_absent_key_like_an_absent_string(string? a, string? b, bool equal)
    {
        // A null text here means no key object at all, so a key holding null must equal null,
        // while a key holding "" must not.
        IAdUnitKey? other = b is null ? null : new AdUnitKey(b);
        Assert.Equal(equal, new AdUnitKey(a).Equals(other));
    }

    [Theory]
    [InlineData("key", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_key_validates_when_it_has_text(string? key, bool valid) => Assert.Equal(valid, new AdUnitKey(key).Validate());

    [Fact]
    public void Places_default_to_main_view_and_a_copy_takes_the_text_not_the_object()
    {
        Assert.Equal("MainView", new AdUnitPlace().StringValue);
        var original = new AdUnitPlace("shop");
        var copy = new AdUnitPlace(original);
        // Changing the original after the copy shows whether the two share state.
        original.StringValue = "changed";
        Assert.Equal("shop", copy.StringValue);
    }

    [Fact]
    public void Find_by_key_skips_empty_entries_and_takes_the_first_match_and_validate_ignores_empty_entries()
    {
        var first = new FakeUnit("same", journal);
        var second = new FakeUnit("same", journal);
        IReadOnlyList<IAdUnit?> list = new IAdUnit?[] { null, first, second };
        Assert.Same(first, list.FindByKey("same"));
        Assert.Null(list.FindByKey("SAME"));
        Assert.True(list.Validate());
        Assert.True(new IAdUnit?[] { null, null, null }.Validate());
        // An empty slot is allowed but a unit with an empty key is not, and one such unit fails
        // the whole list.
        Assert.False(new IAdUnit?[] { null, new FakeUnit("", journal) }.Validate());
    }
}
