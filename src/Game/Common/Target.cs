/// <summary>The throw's target. Obstacle placement leaves one active per city block.</summary>
public class Target : Behaviour
{
    /// <summary>Local scale when the component started.</summary>
    public Vector3 startScale;

    protected override void Start() => startScale = transform.localScale;
}
