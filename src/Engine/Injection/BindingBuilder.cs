/*
 * Writes each fluent call straight into a Binding that Bind has already added to the container's
 * list, so no closing call commits it. Calls that change what a request finds also run Changed,
 * which drops the built provider so that the next resolve builds a new one. Lifetime calls skip
 * that, because Binding.Get reads the lifetime at each request.
 */
namespace Engine;

/// <summary>Fluent description of one binding: <c>Bind&lt;IFoo&gt;().To&lt;Foo&gt;().AsSingle()</c>.</summary>
public sealed class BindingBuilder
{
    private readonly DiContainer container;
    internal readonly Binding Binding;

    internal BindingBuilder(DiContainer container, Binding binding)
    {
        this.container = container;
        Binding = binding;
    }

    public BindingBuilder To<TConcrete>() => To(typeof(TConcrete));

    public BindingBuilder To(Type concrete)
    {
        // Checked while installing: Bind<IFoo>().To<Bar>() throws here if Bar lacks IFoo, not at
        // some later resolve.
        foreach (var c in Binding.Contracts)
            if (!c.IsAssignableFrom(concrete)) throw new InjectionException($"{concrete.Name} does not implement {c.Name}");
        if (concrete.IsAbstract) throw new InjectionException($"{concrete.Name} is abstract and cannot be made");
        Binding.ConcreteType = concrete;
        container.Changed();
        return this;
    }

    public BindingBuilder FromInstance(object instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        foreach (var c in Binding.Contracts)
            if (!c.IsInstanceOfType(instance)) throw new InjectionException($"the instance {instance.GetType().Name} is not a {c.Name}");
        // This also sets the lifetime to Single, under which Get returns the stored object instead
        // of making one.
        Binding.SetInstance(instance);
        container.Changed();
        return this;
    }

    /// <summary>The object comes from a method run by the container when first needed.</summary>
    public BindingBuilder FromMethod(Func<DiContainer, object> method)
    {
        // Binding.Make tries Method before ConcreteType, so this wins over an earlier To, as
        // BindFactory needs.
        Binding.Method = method;
        container.Changed();
        return this;
    }

    public BindingBuilder WithId(string id)
    {
        // The identifier becomes part of the lookup key, so a plain Resolve no longer finds this
        // binding.
        Binding.Id = id;
        container.Changed();
        return this;
    }

    public BindingBuilder AsSingle() { Binding.Lifetime = BindingLifetime.Single; return this; }
    public BindingBuilder AsCached() { Binding.Lifetime = BindingLifetime.Cached; return this; }
    public BindingBuilder AsTransient() { Binding.Lifetime = BindingLifetime.Transient; return this; }

    /// <summary>Make the object as soon as the container is built, not on first request.</summary>
    public BindingBuilder NonLazy() { Binding.NonLazy = true; return this; }
}
