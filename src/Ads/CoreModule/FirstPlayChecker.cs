namespace Veltrum.Modules.CoreModule;

/// <summary>Part of the core module; carries no behaviour in this game.</summary>
public sealed class FirstPlayChecker
{
}
