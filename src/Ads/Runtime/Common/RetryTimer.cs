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

    // Real time: a slowed or stopped game clock must not hold back the next load.
    private static IEnumerator WaitForSeconds(float seconds, Action? callback)
    {
        yield return new WaitForSecondsRealtime(seconds);
        callback?.Invoke();
    }
}
