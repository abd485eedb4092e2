/// <summary>
/// The clips the sound service plays. The game names the moments; the content makes the sounds and
/// hands them to the project's installer.
/// </summary>
public sealed class SoundSet
{
    public required AudioClip Grab { get; init; }
    public required AudioClip Throw { get; init; }
    /// <summary>A loop; the service raises its volume and pitch with the item's speed.</summary>
    public required AudioClip Wind { get; init; }
    public required AudioClip Hit { get; init; }
    public required AudioClip Target { get; init; }
    public required AudioClip Landing { get; init; }
    public required AudioClip Break { get; init; }
    public required AudioClip Explosion { get; init; }
    public required AudioClip Coins { get; init; }
    public required AudioClip Click { get; init; }
    public required AudioClip Purchase { get; init; }
    public required AudioClip Locked { get; init; }
    /// <summary>A loop for the menu.</summary>
    public required AudioClip MenuMusic { get; init; }
}
