/*
 * Links a purchase source to the event service: constructing the object subscribes it, and each
 * record is then handed over unchanged, in the same call that raised the event.
 */
using Corvanta.Environment.Purchase;

namespace Corvanta.Environment.Events;

/// <summary>Passes every successful purchase on to the purchase event service.</summary>
public sealed class IapRevenueAnalytics
{
    private readonly IIAPEventService _eventService;

    public IapRevenueAnalytics(IIAPEventService eventService, IIAPRevenueEvent revenueEvent)
    {
        _eventService = eventService;
        revenueEvent.OnPurchasingProductSuccess += HandlePurchase;
    }

    private void HandlePurchase(IDataEventEcommerce data) => _eventService.EcommercePurchase(data);
}
