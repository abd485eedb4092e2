namespace Engine;

/// <summary>
/// Marks a method (usually <c>Construct</c>) or a field for injection after construction.
/// Parameters and fields resolve by type, or by identifier with <see cref="Id"/> on a field and
/// <c>[FromKeyedServices("id")]</c> on a parameter.
/// </summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Field | AttributeTargets.Property)]
public sealed class InjectAttribute : Attribute
{
    public string? Id { get; init; }
}
