using Engine;

namespace EngineDemo;

/// <summary>Dents its skinned mesh in and out through the first blend shape.</summary>
public sealed class Dent : Behaviour
{
    private SkinnedMeshRenderer? skinned;
    protected override void Start() => skinned = GetComponent<SkinnedMeshRenderer>();
    protected override void Update() => skinned?.SetBlendShapeWeight(0, (MathF.Sin(Time.time * 2f) * 0.5f + 0.5f) * 100f);
}
