using Corvanta.Environment.Events;

namespace Corvanta.Environment.Ads;

/// <summary>Sends ad impressions to analytics destinations.</summary>
public interface IAdsEventService
{
    void AdRevenuePaidEvent(IDataEventAdImpression data, EventsServiceType flags);
}
