namespace Engine;

/// <summary>An asset that names other resources by path and, once it is read, checks that they are there.</summary>
public interface IReferencingAsset
{
    /// <summary>Throws <see cref="AssetValidationException"/> naming the field whose path gives no usable resource.</summary>
    void CheckReferences(ResourceRegistry resources);
}
