namespace Engine;

/// <summary>One custom blend: from one virtual camera (by object name) to another, over <see cref="time"/> seconds.</summary>
public sealed record CameraBlend
{
    /// <summary>Matches any camera in <see cref="from"/> or <see cref="to"/>.</summary>
    public const string AnyCamera = "**ANY CAMERA**";

    public CameraBlend(string from, string to, float time)
    {
        this.from = from;
        this.to = to;
        this.time = time;
    }

    public string from { get; set; }
    public string to { get; set; }
    /// <summary>Seconds; 0 cuts.</summary>
    public float time { get; set; }
}
