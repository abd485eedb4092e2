using System.Runtime.CompilerServices;

/// <summary>The game's run-wide statics, put back by every test host.</summary>
internal static class GameStatics
{
    [ModuleInitializer]
    internal static void Register() => TestHost.AlsoReset(() => BootstrapState.NeedObservation = true);
}
