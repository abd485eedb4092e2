/*
 * Lets a purchase source announce purchases without knowing who records them.
 */
namespace Corvanta.Environment.Events;

/// <summary>Reports successful purchases.</summary>
public interface IIAPRevenueEvent
{
    event Action<IDataEventEcommerce> OnPurchasingProductSuccess;
}
