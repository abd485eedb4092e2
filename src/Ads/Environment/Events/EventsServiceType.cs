/*
 * Gives each destination its own bit, so GA | Adjust is 6.
 */
namespace Corvanta.Environment.Events;

/// <summary>Analytics destinations, combinable.</summary>
[Flags]
public enum EventsServiceType
{
    Firebase = 1,
    GA = 2,
    Adjust = 4,
    Amplitude = 8,
    Brevlon = 16,
    AppsFlyer = 32,
    Everything = int.MaxValue,
}
