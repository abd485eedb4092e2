using System.Collections;
using Engine;

namespace Veltrum.Modules.CoreModule;

/// <summary>Runs stepwise routines on the main thread, resumed once per frame until they end.</summary>
public interface IRoutineRunner
{
    Routine StartRoutine(IEnumerator routine);
}
