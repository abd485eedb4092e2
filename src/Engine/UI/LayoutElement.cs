namespace Engine;

/// <summary>Keeps its rectangle at least this big (a banner reserves its height this way).</summary>
public sealed class LayoutElement : Component
{
    protected override bool CanBeDisabled => true;
    public float minHeight { get; set; }
    public float minWidth { get; set; }
}
