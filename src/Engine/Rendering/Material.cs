namespace Engine;

/// <summary>A flat colour, lit by the scene light and fogged unless <see cref="unlit"/>.</summary>
public sealed class Material
{
    private Color tint = Color.white;
    private bool noLighting;

    public Material() { }
    public Material(Color color) { tint = color; }
    public Material(Material source) { tint = source.tint; noLighting = source.noLighting; name = source.name + " (copy)"; }

    public string name { get; set; } = "Material";

    public Color color { get => tint; set { if (tint != value) { tint = value; Version++; } } }

    /// <summary>Shown at its own colour without light (fog still applies).</summary>
    public bool unlit { get => noLighting; set { if (noLighting != value) { noLighting = value; Version++; } } }

    /// <summary>Bumped on every change so cached batches know to rebuild.</summary>
    internal int Version;
}
