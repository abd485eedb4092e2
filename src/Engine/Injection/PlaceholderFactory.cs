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
