namespace Engine;

/// <summary>The scene's directional light: it shines along its transform's forward.</summary>
public sealed class Light : Component
{
    protected override bool CanBeDisabled => true;

    public Color color { get; set; } = new(1f, 0.97f, 0.9f);
    public float intensity { get; set; } = 0.8f;

    protected internal override void OnEnable() => RenderWorld.Add(RenderWorld.Current.Lights, this);
    protected internal override void OnDisable() => RenderWorld.Current.Lights.Remove(this);
}
