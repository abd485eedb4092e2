using System.Collections;
using Engine;
using Veltrum.Modules.CoreModule;

namespace Corvanta.Ads.Common;

/// <summary>Calls again after a failure, waiting 1, 2, 4 ... up to 64 seconds of real time as failures pile up.</summary>
public sealed class RetryTimer
{
    private const int MaxExponent = 6;

    private readonly IRoutineRunner _routineRunner;
    private readonly Action _callback;
    private int _retryAttempt;

    public RetryTimer(IRoutineRunner routineRunner, Action callback)
    {
        _routineRunner = routineRunner;
        _callback = callback;
    }

    public void NextAttempt()
    {
        var delay = (float)Math.Pow(2, Math.Min(MaxExponent, _retryAttempt));
        _retryAttempt++;
        _routineRunner.StartRoutine(WaitForSeconds(delay, () => _callback()));
    }

    public void Reset() => _retryAttempt = 0;

    // Real time, counted off the wall clock: a slowed game clock or a paused game must not hold back the next load
    // (the engine's real-time wait stands still while the game is paused).
    private static IEnumerator WaitForSeconds(float seconds, Action? callback)
    {
        var due = Time.realtimeSinceStartup + seconds;
        while (Time.realtimeSinceStartup < due) yield return null;
        callback?.Invoke();
    }
}
