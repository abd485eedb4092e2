/*
 * Carries the failing field's name separately, so ResourceRegistry can quote it in a
 * ResourceException.
 */
namespace Engine;

public sealed class AssetValidationException : Exception
{
    public AssetValidationException(string field, string message) : base(message) { Field = field; }
    public string Field { get; }
}
