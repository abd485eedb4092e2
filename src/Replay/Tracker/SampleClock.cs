namespace Haldmoor;

/// <summary>
/// The times of one recording's samples, in order. Trackables whose samples fall on consecutive ticks read
/// their times from here instead of storing a copy each; a new recording gets a new clock, so tracks kept
/// from an earlier one stay readable.
/// </summary>
internal sealed class SampleClock
{
    private float[] times = new float[64];

    public int Count { get; private set; }

    public float this[int tick] => times[tick];

    /// <summary>Adds the time of the next tick and returns the tick's index.</summary>
    public int Add(float time)
    {
        if (Count == times.Length) Array.Resize(ref times, times.Length * 2);
        times[Count] = time;
        return Count++;
    }
}
