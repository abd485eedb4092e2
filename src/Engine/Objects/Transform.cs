/*
 * Keeps a tree of poses in which a node stores its local position, rotation and scale and derives
 * its world matrix and world rotation on demand. A pose change ends in MarkDirty, which flags the
 * node and its descendants, stamps them with a new Version and alerts a watcher. Reading a world
 * value goes through Refresh, which pulls the parent's pose first. Setters for world values
 * convert into the parent's space and store only local ones. SetParent keeps the parent link, the
 * child list and the scene's root list in step.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of a <see cref="GameObject"/>, relative to its parent.
/// World values are cached and recomputed lazily after any change up the chain.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPos;
    private Quaternion localRot = Quaternion.Identity;
    private Vector3 localScl = Vector3.One;

    /// <summary>
    /// While false, the two cached values below match the local fields and the ancestors are clean
    /// too, because Refresh reads the parent first and MarkDirty reaches all descendants.
    /// </summary>
    private bool worldDirty = true;
    private Matrix4x4 localToWorld;
    private Quaternion worldRot;

    /// <summary>Bumped every time the world pose may have changed (own change or an ancestor's).</summary>
    internal long Version;
    /// <summary>
    /// Shared by all transforms, so a later change gets a higher number whichever transform it
    /// hits; stamps start at 1.
    /// </summary>
    private static long versionCounter;

    /// <summary>Mirrors this transform (physics): told of the first change until it sets <see cref="WatchPending"/> back.</summary>
    internal ITransformWatcher? Watcher;
    internal bool WatchPending;
    /// <summary>The watcher's own note on what this transform is to it.</summary>
    internal object? WatchTag;

    internal Transform(GameObject owner) { gameObject = owner; MarkDirty(); }

    public GameObject gameObject { get; }
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public Transform? parent { get; private set; }
    public Transform root { get { var t = this; while (t.parent is not null) t = t.parent; return t; } }
    public int childCount => children.Count;
    /// <summary>
    /// The live list, not a copy: editing it directly would skip the parent link, the dirty marking
    /// and the notifications that SetParent handles.
    /// </summary>
    internal List<Transform> Children => children;

    public Transform GetChild(int index) => children[index];
    /// <summary>
    /// The fallback runs only for a root, since IndexOf yields a number whenever there is a parent.
    /// </summary>
    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? Runtime.Current.Scenes.RootIndex(gameObject);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);

    // ---- local pose ----

    public Vector3 localPosition { get => localPos; set { localPos = value; MarkDirty(); } }
    public Quaternion localRotation { get => localRot; set { localRot = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 localScale { get => localScl; set { localScl = value; MarkDirty(); } }
    public Vector3 localEulerAngles { get => Rotations.ToEuler(localRot); set => localRotation = Rotations.Euler(value); }

    // ---- world pose ----

    public Matrix4x4 localToWorldMatrix { get { Refresh(); return localToWorld; } }
    /// <summary>
    /// A matrix with no inverse, such as one with a zero scale on an axis, gives identity, so
    /// InverseTransformPoint then returns its input unchanged.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get { Refresh(); return localToWorld.Translation; }
        set => localPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get { Refresh(); return worldRot; }
        // World rotation is parent * local, so the parent's inverse has to multiply from the left.
        set => localRotation = parent is null ? value : Quaternion.Inverse(parent.rotation) * value;
    }

    public Vector3 eulerAngles { get => Rotations.ToEuler(rotation); set => rotation = Rotations.Euler(value); }

    /// <summary>Approximate world scale (exact without skew from rotated non-uniform parents).</summary>
    public Vector3 lossyScale => parent is null ? localScl : parent.lossyScale * localScl;

    /// <summary>
    /// The setter builds the whole rotation from the direction and world up, so any previous roll
    /// is lost.
    /// </summary>
    public Vector3 forward { get => Vector3.Transform(Vector3.UnitZ, rotation); set => rotation = Rotations.LookRotation(value, Vector3.UnitY); }
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    public void SetLocalPositionAndRotation(Vector3 localPosition, Quaternion localRotation)
    {
        // The parameters hide the properties of the same name; writing the fields directly marks
        // the subtree once instead of twice.
        localPos = localPosition;
        localRot = Quaternion.Normalize(localRotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, worldToLocalMatrix);
    /// <summary>
    /// Rotation only, so the length is kept; TransformVector also applies scale, and TransformPoint
    /// scale and position.
    /// </summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, rotation);
    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 localVector) => Vector3.TransformNormal(localVector, localToWorldMatrix);

    public void Translate(Vector3 worldOffset) => position += worldOffset;

    /// <summary>Rotates by Euler angles about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => localRotation = localRot * Rotations.Euler(eulerDegrees);

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);
    public void LookAt(Vector3 worldPoint, Vector3 worldUp) => rotation = Rotations.LookRotation(worldPoint - position, worldUp);
    public void LookAt(Transform target) => LookAt(target.position);

    // ---- hierarchy ----

    public void SetParent(Transform? newParent) => SetParent(newParent, worldPositionStays: true);

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world position, rotation and scale are kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        // Setting the same parent again does nothing: sibling order stays and nobody is notified.
        if (newParent == parent) return;
        // The walk starts at the new parent itself, so parenting a transform to itself is refused
        // too. It runs before any change, so a throw leaves the tree intact.
        for (var t = newParent; t is not null; t = t.parent)
            if (t == this) throw new InvalidOperationException($"'{name}' cannot become a child of its own descendant '{newParent!.name}'");

        // Read before the links change, because these getters go through the current parent.
        var worldPos = position;
        var worldRotation = rotation;
        var worldScale = lossyScale;

        if (parent is not null) parent.children.Remove(this);
        else Runtime.Current.Scenes.RemoveRoot(gameObject);

        parent = newParent;
        // Appended at the end, so the transform becomes the last sibling.
        if (newParent is not null) newParent.children.Add(this);
        else Runtime.Current.Scenes.AddRoot(gameObject);

        if (worldPositionStays)
        {
            if (newParent is null)
            {
                localPos = worldPos; localRot = worldRotation; localScl = worldScale;
            }
            else
            {
                localPos = newParent.InverseTransformPoint(worldPos);
                localRot = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * worldRotation);
                var ps = newParent.lossyScale;
                // World scale 6 under a parent scale of 2 gives local 3; under a parent scale of 0
                // it stays 6.
                localScl = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
            }
        }
        // Needed even when the local values were kept, since the new parent changes the world
        // pose. The calls after it run once links and pose are final.
        MarkDirty();
        Runtime.Current.Lifecycle.RefreshHierarchy(gameObject);
        Runtime.Current.NotifyReparented(this);
    }

    /// <summary>Direct child by name, or a path "A/B" walked down. Inactive children are found too.</summary>
    public Transform? Find(string path)
    {
        // Takes the first child with a matching name at each level and never backtracks: if the
        // first "A" has no "B", a second "A" that has one is not tried.
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in t.children)
                if (child.name == part) { next = child; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// SetParent removes the child from this list, so the loop rereads the count instead of
    /// enumerating; the last child goes first.
    /// </summary>
    public void DetachChildren()
    {
        while (children.Count > 0) children[^1].SetParent(null, true);
    }

    /// <summary>
    /// A transform counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent) if (t == other) return true;
        return false;
    }

    // ---- cache ----

    private void MarkDirty()
    {
        worldDirty = true;
        Version = ++versionCounter;
        if (Watcher is not null && !WatchPending)
        {
            // Set before the call, so a change made inside the callback does not call the watcher
            // again, and a reset made there is not overwritten.
            WatchPending = true;
            Watcher.TransformChanged(this);
        }
        // Visited even if this node was already dirty, because descendants need a new Version and
        // their watchers must hear of the change.
        foreach (var child in children) child.MarkDirty();
    }

    private void Refresh()
    {
        if (!worldDirty) return;
        // Row-vector order: scale, then rotate, then translate. With scale 2 and position (5,0,0),
        // local point (1,0,0) lands at (7,0,0).
        var local = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);
        if (parent is null)
        {
            localToWorld = local;
            worldRot = localRot;
        }
        else
        {
            localToWorld = local * parent.localToWorldMatrix;
            // Kept apart from the matrix, which mixes in scale; normalizing stops rounding errors
            // growing down the chain.
            worldRot = Quaternion.Normalize(parent.rotation * localRot);
        }
        worldDirty = false;
    }

    /// <summary>
    /// A divisor within 1e-12 of zero returns the dividend unchanged, avoiding infinities and NaN.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}
