/// <summary>The avatar on the main roof. It has no behaviour of its own; the states use its transform.</summary>
public class Player : Behaviour, IPlayer
{
    /// <summary>The avatar created last; not cleared when the scene unloads.</summary>
    public static IPlayer instance = null!;

    public Player()
    {
        instance = this;
    }

    public Transform GetTransform() => transform;

    public void Throw() { }

    /// <summary>Makes a new avatar from the player template (bound by the composition root).</summary>
    public class Factory : PlaceholderFactory<IPlayer> { }
}
