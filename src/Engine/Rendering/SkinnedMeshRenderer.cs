using System.Numerics;

namespace Engine;

/// <summary>
/// A mesh renderer whose mesh can be bent by blend shapes (morph targets), each weighted 0 to 100.
/// Stands in for skinning: the game only drives blend shapes.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Mesh? source;
    private float[] weights = Array.Empty<float>();
    private Mesh? deformed;
    private bool dirty = true;

    public Mesh? sharedMesh
    {
        get => source;
        set { source = value; weights = new float[value?.blendShapeCount ?? 0]; dirty = true; }
    }

    public void SetBlendShapeWeight(int index, float weight)
    {
        CheckIndex(index);
        var w = Mathf.Clamp(weight, 0f, 100f);
        if (weights[index] == w) return;
        weights[index] = w;
        dirty = true;
    }

    public float GetBlendShapeWeight(int index)
    {
        CheckIndex(index);
        return weights[index];
    }

    private void CheckIndex(int index)
    {
        if (source is null) throw new InvalidOperationException($"skinned mesh renderer on '{name}' has no mesh");
        if ((uint)index >= (uint)weights.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"mesh '{source.name}' has {weights.Length} blend shapes");
    }

    /// <summary>The mesh as currently bent: the source itself while every weight is 0.</summary>
    internal Mesh? CurrentMesh
    {
        get
        {
            if (source is null) return null;
            if (!dirty) return deformed ?? source;
            dirty = false;
            var any = false;
            foreach (var w in weights) any |= w != 0f;
            if (!any) { deformed = null; return source; }
            var pos = (Vector3[])source.vertices.Clone();
            var nor = (Vector3[])source.normals.Clone();
            for (var s = 0; s < weights.Length; s++)
            {
                if (weights[s] == 0f) continue;
                var shape = source.GetBlendShape(s);
                var k = weights[s] / 100f;
                for (var i = 0; i < pos.Length; i++) pos[i] += shape.deltaVertices[i] * k;
                if (shape.deltaNormals is { } dn)
                    for (var i = 0; i < nor.Length; i++) nor[i] += dn[i] * k;
            }
            for (var i = 0; i < nor.Length; i++) nor[i] = Vectors.Normalized(nor[i]);
            deformed ??= new Mesh(source.name + " (bent)");
            deformed.SetData(pos, nor, source.triangles, source.colors);
            return deformed;
        }
    }

    // Bent or not, it stands still like any mesh, so it may be merged into the city's batches.
    internal override Mesh? DrawnMesh => CurrentMesh;

    public override Bounds bounds => CurrentMesh is { } m ? m.bounds.Transformed(transform.localToWorldMatrix) : new Bounds(transform.position, default);
}
