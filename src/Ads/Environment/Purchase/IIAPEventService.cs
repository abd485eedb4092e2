using Corvanta.Environment.Events;

namespace Corvanta.Environment.Purchase;

/// <summary>Sends purchase records to analytics.</summary>
public interface IIAPEventService
{
    void EcommercePurchase(IDataEventEcommerce dataEventEcommerce);
}
