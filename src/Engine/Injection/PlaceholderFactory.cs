namespace Engine;

/// <summary>A container-made factory: each <see cref="Create"/> asks the container for a new product.</summary>
public class PlaceholderFactory<TProduct>
{
    [Inject] private DiContainer container = null!;

    /// <summary>The container that makes the products (filled by injection).</summary>
    protected DiContainer Container => container;

    public virtual TProduct Create() => container.Instantiate<TProduct>();
}
