namespace Engine;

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
