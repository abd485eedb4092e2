namespace Engine;

/// <summary>
/// One binding: contract types, an optional identifier and how the object is made. Single and cached
/// objects are kept here, not in the provider, so every provider built from the bindings shares them.
/// </summary>
internal sealed class Binding
{
    private object? instance;
    private bool made;

    public readonly List<Type> Contracts = new();
    public string? Id;
    public BindingLifetime Lifetime = BindingLifetime.Transient;
    public Type? ConcreteType;
    public Func<DiContainer, object>? Method;
    public bool HasInstance;
    public bool NonLazy;

    public void SetInstance(object value)
    {
        instance = value;
        HasInstance = true;
        made = true;
        Lifetime = BindingLifetime.Single;
    }

    public bool Implements(Type t) =>
        (HasInstance && instance is not null && t.IsInstanceOfType(instance)) ||
        (ConcreteType is not null && t.IsAssignableFrom(ConcreteType));

    public object Get(DiContainer container)
    {
        if (Lifetime == BindingLifetime.Transient) return Make(container);
        if (!made)
        {
            instance = Make(container);
            made = true;
        }
        return instance!;
    }

    public bool IsMade => made;

    private object Make(DiContainer container)
    {
        if (Method is not null) return Method(container) ?? throw new InjectionException($"the method bound to {Describe()} returned null");
        var type = ConcreteType ?? throw new InjectionException($"{Describe()} is bound to nothing");
        return container.Instantiate(type);
    }

    public string Describe() => string.Join(", ", Contracts.Select(c => c.Name)) + (Id is null ? "" : $" (id \"{Id}\")");
}
