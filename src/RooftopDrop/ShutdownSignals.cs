using System.Runtime.InteropServices;
using Engine;

namespace RooftopDrop;

/// <summary>
/// SIGTERM and SIGINT (Ctrl+C) end the run the way the window's close button does: the frame in hand
/// finishes, the progress is saved, the process exits 0. A second signal while that is under way is not
/// held back, so a game stuck somewhere can still be stopped.
/// </summary>
internal sealed class ShutdownSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private volatile Runtime? runtime;
    private volatile bool received;

    public ShutdownSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Without signals (a platform that has none of these) the default ending stays.
            }
        }
    }

    /// <summary>Whether a signal asked the run to end.</summary>
    public bool Received => received;

    /// <summary>The runtime a signal stops from now on; a signal that came before it stops it at once.</summary>
    public void Attach(Runtime target)
    {
        runtime = target;
        if (received) target.QuitRequested = true;
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (received) return; // the second one ends the process as the system would
        context.Cancel = true;
        received = true;
        Console.Error.WriteLine($"RooftopDrop: {context.Signal} received; saving and stopping after this frame");
        if (runtime is { } target) target.QuitRequested = true;
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
    }
}
