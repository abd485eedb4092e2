namespace Engine;

/// <summary>Shows a sprite on a quad facing the camera's forward, tinted by <see cref="color"/>.</summary>
public sealed class SpriteRenderer : Component
{
    protected override bool CanBeDisabled => true;

    public Sprite? sprite { get; set; }
    public Color color { get; set; } = Color.white;
    public bool flipX { get; set; }
    public bool flipY { get; set; }
    /// <summary>World units per sprite pixel row height; the quad is 1 unit tall at 1.</summary>
    public float size { get; set; } = 1f;

    protected internal override void OnEnable() => RenderWorld.Add(RenderWorld.Current.Sprites, this);
    protected internal override void OnDisable() => RenderWorld.Current.Sprites.Remove(this);
}
