namespace Engine;

/// <summary>An asset that checks its own invariants after it is read.</summary>
public interface IValidatedAsset
{
    /// <summary>Throws <see cref="AssetValidationException"/> naming the field that is wrong.</summary>
    void Validate();
}
