/// <summary>Every time its object is switched on it starts from nothing, so a scale-up tween can bring it in.</summary>
public class SetScaleToZeroOnEnable : Behaviour
{
    protected override void OnEnable() => transform.localScale = Vector3.Zero;
}
