using System.Numerics;

namespace Engine;

/// <summary>
/// Leaves a fading ribbon behind its object while <see cref="emitting"/>: points are laid after all
/// updates whenever the object moved far enough, and each lasts <see cref="time"/> seconds.
/// </summary>
public sealed class TrailRenderer : Behaviour, IAfterUpdates
{
    internal readonly List<(Vector3 position, float born)> Points = new();

    public bool emitting { get; set; } = true;
    /// <summary>Seconds a point lasts.</summary>
    public float time { get; set; } = 0.5f;
    public float startWidth { get; set; } = 0.5f;
    public float endWidth { get; set; } = 0f;
    public Color startColor { get; set; } = Color.white;
    public Color endColor { get; set; } = Color.white.WithAlpha(0f);
    /// <summary>A new point is laid only after moving this far.</summary>
    public float minVertexDistance { get; set; } = 0.1f;

    public int positionCount => Points.Count;
    public Vector3 GetPosition(int index) => Points[index].position;

    /// <summary>Removes every point at once.</summary>
    public void Clear() => Points.Clear();

    public void AfterUpdates()
    {
        var now = Time.time;
        var expired = 0;
        while (expired < Points.Count && now - Points[expired].born > time) expired++;
        if (expired > 0) Points.RemoveRange(0, expired);
        if (!emitting) return;
        var p = transform.position;
        if (Points.Count == 0 || Vector3.DistanceSquared(Points[^1].position, p) >= minVertexDistance * minVertexDistance)
            Points.Add((p, now));
    }

    protected internal override void OnEnable() => RenderWorld.Add(RenderWorld.Current.Trails, this);
    protected internal override void OnDisable() => RenderWorld.Current.Trails.Remove(this);
}
