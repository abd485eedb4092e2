/*
 * Listens to the impression source from construction on and passes each impression that is not a
 * banner to the event service, unchanged.
 */
using Corvanta.Environment.Ads;

namespace Corvanta.Environment.Events;

/// <summary>Forwards full-screen ad impressions to every analytics destination; banners are left out.</summary>
public sealed class AdRevenueAnalytics
{
    private readonly IAdsEventService _eventService;

    public AdRevenueAnalytics(IAdsEventService eventService, IMediationNetworkAnalytics analytics)
    {
        _eventService = eventService;
        analytics.OnAdRevenuePaidEvent += HandleAdRevenuePaid;
    }

    private void HandleAdRevenuePaid(IDataEventAdImpression data, AdType type)
    {
        if (type == AdType.Banner) return;
        // Everything sets all 31 non-sign bits, so it includes each named destination.
        _eventService.AdRevenuePaidEvent(data, EventsServiceType.Everything);
    }
}
