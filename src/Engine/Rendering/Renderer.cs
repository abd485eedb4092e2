namespace Engine;

/// <summary>Something drawn with a material; registered for drawing while enabled and active.</summary>
public abstract class Renderer : Component
{
    private Material? shared;
    private bool ownsMaterial;

    protected override bool CanBeDisabled => true;

    /// <summary>The material, possibly shared with other renderers.</summary>
    public Material? sharedMaterial { get => shared; set { shared = value; ownsMaterial = false; } }

    /// <summary>This renderer's own material: copied from the shared one on first use, so changing it affects only this renderer.</summary>
    public Material material
    {
        get
        {
            if (!ownsMaterial)
            {
                shared = shared is null ? new Material() : new Material(shared);
                ownsMaterial = true;
            }
            return shared!;
        }
        set { shared = value; ownsMaterial = true; }
    }

    /// <summary>The world-space box around what is drawn.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>
    /// Stands in for what lies past the scene's draw distance (<see cref="RenderWorld.DrawDistance"/>): drawn as far
    /// as the fog lets it show, never batched, and left out while it lies wholly within the draw distance, where what
    /// it stands for is drawn instead. It should lie inside what it stands for, so that the two never fight.
    /// </summary>
    public bool standIn { get; set; }

    /// <summary>
    /// A stand-in's parts, in the order its mesh's triangles lie: where each ends (an index into the mesh's triangles)
    /// and its box in the mesh's own space. Only the triangles up to the last part that reaches past the draw distance
    /// are drawn, so the parts likeliest to lie far should come first. Null: the mesh is one part.
    /// </summary>
    public (int End, Bounds Box)[]? standInParts { get; set; }

    /// <summary>Backend bookkeeping (static batch membership).</summary>
    internal int BatchId = -1;
    /// <summary>Joined a batch that is not built yet: still drawn on its own.</summary>
    internal bool BatchPending;
    /// <summary>The mesh as it is drawn now, for the backend's batching; null when there is nothing to draw.</summary>
    internal virtual Mesh? DrawnMesh => null;
    internal long SeenTransformVersion = -1;
    internal int SeenMeshVersion = -1;
    internal int SeenMaterialVersion = -1;
    internal int StillFrames;
    internal int Evictions;
    internal float ChangedAt;
    /// <summary>Switched off while in a batch, and the batcher has not looked since: leaving now is no sign of restlessness.</summary>
    internal bool SwitchedOff;
    internal System.Numerics.Matrix4x4 SeenMatrix;
    internal Mesh? SeenMesh;
    internal Material? SeenMaterial;

    protected internal override void OnEnable()
    {
        var world = RenderWorld.Current;
        RenderWorld.Add(world.Renderers, this);
        // Off and on again before its batch was checked, it is still a member: drawn by the batch, not loose.
        if (BatchId < 0) world.Loose.Add(this);
    }

    protected internal override void OnDisable()
    {
        var world = RenderWorld.Current;
        world.Renderers.Remove(this);
        world.Loose.Remove(this);
        if (BatchId < 0) return;
        SwitchedOff = true;
        world.OffMembers.Add(this);
    }
}
