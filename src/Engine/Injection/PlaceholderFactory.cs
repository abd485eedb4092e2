namespace Engine;

/// <summary>
/// A container-made factory: each <see cref="Create"/> asks the container for a new product, built
/// through its constructor, or by the recipe its binding gave (a template's component, a method).
/// </summary>
public class PlaceholderFactory<TProduct>
{
    [Inject] private DiContainer container = null!;
    internal Func<DiContainer, TProduct>? Recipe;

    /// <summary>The container that makes the products (filled by injection).</summary>
    protected DiContainer Container => container;

    public virtual TProduct Create() => Recipe is null ? container.Instantiate<TProduct>() : Recipe(container);
}

/// <summary>How a bound factory makes its products.</summary>
public sealed class FactoryBindingBuilder<TProduct, TFactory> where TFactory : PlaceholderFactory<TProduct>
{
    private readonly BindingBuilder binding;

    internal FactoryBindingBuilder(BindingBuilder binding) { this.binding = binding; }

    /// <summary>Each product is a new copy of the template at <paramref name="path"/>, injected, and its <typeparamref name="TProduct"/> component.</summary>
    public FactoryBindingBuilder<TProduct, TFactory> FromComponentInNewPrefabResource(string path) =>
        FromMethod(c =>
        {
            var made = c.InstantiatePrefabResource(path);
            foreach (var component in made.GetComponentsInChildren<Component>(includeInactive: true))
                if (component is TProduct product) return product;
            throw new InjectionException($"the template at '{path}' has no {typeof(TProduct).Name} component");
        });

    public FactoryBindingBuilder<TProduct, TFactory> FromMethod(Func<DiContainer, TProduct> recipe)
    {
        binding.FromMethod(c =>
        {
            var factory = c.Instantiate<TFactory>();
            factory.Recipe = recipe;
            return factory;
        });
        return this;
    }
}
