/// <summary>Anything the states can place or aim a camera at.</summary>
public interface ITransformable
{
    Transform GetTransform();
}
