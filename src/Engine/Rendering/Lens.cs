namespace Engine;

/// <summary>The lens of a virtual camera.</summary>
public struct Lens
{
    public Lens() { }
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
}
