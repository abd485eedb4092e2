namespace Engine;

/// <summary>Text shown in the world on a quad in the object's x-y plane, facing along its forward.</summary>
public sealed class TextMesh : Component
{
    protected override bool CanBeDisabled => true;

    public string text { get; set; } = "";
    /// <summary>Pixel size the letters are rendered at (sharpness).</summary>
    public int fontSize { get; set; } = 64;
    /// <summary>World height of one line of text.</summary>
    public float characterSize { get; set; } = 1f;
    public Color color { get; set; } = Color.white;
    public TextAnchor anchor { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Backend cache of the rendered text.</summary>
    internal object? BackendText;

    protected internal override void OnEnable() => RenderWorld.Add(RenderWorld.Current.Texts, this);
    protected internal override void OnDisable() => RenderWorld.Current.Texts.Remove(this);
}
