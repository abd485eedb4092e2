namespace Corvanta.Environment.Events;

/// <summary>Marks an ad impression record.</summary>
public interface IDataEventAdImpression
{
}
