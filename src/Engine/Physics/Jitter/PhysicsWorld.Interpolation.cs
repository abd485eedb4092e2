using System.Numerics;
using static Engine.JitterMath;

namespace Engine;

// Adapter: dynamic bodies drawn between steps. Each step keeps where an interpolated body started it; each
// frame puts its transform between that pose and the step's end, by how far the frame's time has gone into
// the next step. The transform's version is taken as the body's own, so the next step does not read the
// drawn pose as a move; a transform moved by game code since is left alone (the step takes it as a teleport).
internal sealed partial class PhysicsWorld
{
    /// <summary>Before a step: where each interpolated body starts it (after any teleport the sync made).</summary>
    private void KeepStepStarts()
    {
        foreach (var rec in dynamicOrder)
        {
            if (rec.Removed || rec.Component!.interpolation == RigidbodyInterpolation.None) continue;
            rec.FromPosition = N(rec.Body.Position);
            rec.FromRotation = N(rec.Body.Orientation);
            rec.HasStepStart = rec.Body.IsActive;
        }
    }

    /// <summary>Puts the transform of every interpolated dynamic body <paramref name="share"/> of the way from its last step's start to its end.</summary>
    public void Interpolate(float share)
    {
        share = Math.Clamp(share, 0f, 1f);
        movedThisPass.Clear();
        // Parents come before their children here, so a body below one just drawn is seen after it.
        foreach (var rec in dynamicOrder)
        {
            if (rec.Removed) continue;
            if (!rec.HasStepStart || rec.Component!.interpolation == RigidbodyInterpolation.None)
            {
                if (movedThisPass.Count > 0) KeepBelowMoved(rec);
                continue;
            }
            var t = rec.OwnerTransform;
            // Moved by game code since the step (or asleep, so written nowhere): the next step takes it from there.
            if (t.Version != rec.OwnerVersion || !rec.Body.IsActive)
            {
                rec.HasStepStart = false;
                continue;
            }
            var pos = Vector3.Lerp(rec.FromPosition, N(rec.Body.Position), share);
            var rot = Quaternion.Lerp(rec.FromRotation, N(rec.Body.Orientation), share);
            if (t.parent is null) t.SetLocalPositionAndRotation(pos, rot);
            else t.SetPositionAndRotation(pos, rot);
            rec.OwnerVersion = t.Version;
            if (rec.HasChildColliders)
                foreach (var c in rec.Colliders) c.Link!.Version = c.transform.Version;
            movedThisPass.Add(t);
        }
    }

    private readonly List<Transform> movedThisPass = new();

    /// <summary>
    /// A body that is not interpolated, carried along by an interpolated one above it, goes back to its own
    /// pose: otherwise the next step would take the carried pose for a move and teleport it there.
    /// </summary>
    private void KeepBelowMoved(BodyRecord rec)
    {
        var t = rec.OwnerTransform;
        if (t.Version == rec.OwnerVersion || !movedThisPass.Exists(t.IsChildOf)) return;
        t.SetPositionAndRotation(N(rec.Body.Position), N(rec.Body.Orientation));
        rec.OwnerVersion = t.Version;
        if (rec.HasChildColliders)
            foreach (var c in rec.Colliders) c.Link!.Version = c.transform.Version;
    }
}
