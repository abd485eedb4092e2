namespace Engine;

/// <summary>A text label drawn in its rectangle with a TrueType font.</summary>
public sealed class Text : Graphic
{
    public string text { get; set; } = "";
    /// <summary>Letter height in reference pixels.</summary>
    public int fontSize { get; set; } = 48;
    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Backend cache of the rendered text (re-rendered only when the text or size changes).</summary>
    internal object? BackendText;
}
