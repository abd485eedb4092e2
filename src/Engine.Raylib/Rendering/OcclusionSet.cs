using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.RaylibBackend;

/// <summary>
/// The few occluders that hide the most from this frame's eye (the roof under a camera on top of a
/// tower hides most of the city): what lies wholly in the shadow of one of them is not drawn.
/// </summary>
internal sealed class OcclusionSet
{
    public const int MaxOccluders = 8;
    // The eye must be this far in front of a face for it to count: closer, its shadow is all but flat.
    private const float MinFront = 0.5f;

    private readonly Occluder?[] chosen = new Occluder?[MaxOccluders];
    private readonly float[] scores = new float[MaxOccluders];
    private Vector3 eye;
    private Vector3 forward;
    private float minDepth;

    public int Count { get; private set; }

    /// <summary>
    /// Picks the occluders of built batches that face <paramref name="eye"/> and reach past the near plane, the
    /// biggest-looking first. One the near plane cuts (the roof under a camera on it) hides only through the part
    /// that is drawn (see <see cref="Occluder.Hides"/>).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Choose(IReadOnlyList<StaticBatcher.Batch> batches, Vector3 eye, Vector3 forward, float near)
    {
        Count = 0;
        this.eye = eye;
        this.forward = forward;
        minDepth = near + MinFront;
        // By index: walking the list as an interface would box its enumerator every frame.
        for (var k = 0; k < batches.Count; k++)
        {
            var b = batches[k];
            if (!b.Built) continue;
            foreach (var o in b.Occluders)
            {
                if (o.InFront(eye) < MinFront) continue;
                var reaches = false;
                for (var i = 0; i < 4 && !reaches; i++) reaches = Vector3.Dot(o.Corner(i) - eye, forward) >= near + MinFront;
                if (!reaches) continue;
                Offer(o, o.Area / MathF.Max(Vector3.DistanceSquared(o.Center, eye), 1f));
            }
        }
    }

    private void Offer(Occluder o, float score)
    {
        if (Count == MaxOccluders && score <= scores[Count - 1]) return;
        var i = Count < MaxOccluders ? Count++ : Count - 1;
        while (i > 0 && scores[i - 1] < score) { chosen[i] = chosen[i - 1]; scores[i] = scores[i - 1]; i--; }
        chosen[i] = o;
        scores[i] = score;
    }

    /// <summary>Whether some chosen occluder hides the whole box.</summary>
    public bool Hides(Bounds box)
    {
        for (var i = 0; i < Count; i++)
            if (chosen[i]!.Hides(box, eye, forward, minDepth)) return true;
        return false;
    }

    public void Clear() => Count = 0;
}
