/*
 * Reports bindings or injections that fail, with any underlying cause attached.
 */
namespace Engine;

public sealed class InjectionException : Exception
{
    public InjectionException(string message, Exception? inner = null) : base(message, inner) { }
}
