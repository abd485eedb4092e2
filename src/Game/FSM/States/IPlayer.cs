/// <summary>The avatar on the roof: an anchor for cameras and for placing the item.</summary>
public interface IPlayer : ITransformable
{
    /// <summary>Part of the avatar's contract; it has no effect.</summary>
    void Throw();
}
