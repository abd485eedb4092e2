namespace Engine;

/// <summary>A sprite (or a plain rectangle without one) tinted by <see cref="Graphic.color"/>.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite { get; set; }
    /// <summary>Keeps the sprite's proportions inside the rectangle.</summary>
    public bool preserveAspect { get; set; }
    /// <summary>
    /// Nine-slice: this many sprite pixels at each edge keep their size (corners stay round on any
    /// rectangle) while the middle stretches. 0 stretches the whole sprite.
    /// </summary>
    public float sliceBorder { get; set; }
    /// <summary>Reference pixels per sprite pixel for the kept edges.</summary>
    public float sliceScale { get; set; } = 1f;
}
