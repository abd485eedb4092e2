using Veltrum.Modules.CoreModule;

/// <summary>Runs the ads package's waiting routines (the engine's own StartRoutine); they stop when its object goes.</summary>
public class RoutineRunner : Behaviour, IRoutineRunner
{
}
