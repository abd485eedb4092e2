namespace Corvanta.Environment.Events;

/// <summary>Marks a purchase record.</summary>
public interface IDataEventEcommerce
{
}
