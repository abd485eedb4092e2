using System.Numerics;
using Engine;

namespace RooftopDrop.Bench;

/// <summary>
/// Where the triangles of a high view over the city come from: the real level at stored height 60, headless, every
/// drawn mesh within the fog's reach of a point above the tower (where the flight's camera passes), counted by mesh,
/// near and as drawn at its distance (without its small details, or far away without its details but with their
/// stand-ins). Prints the meshes that bring the most.
/// </summary>
public sealed class CityTrianglesBenchmark : IBenchmark
{
    public string Name => "city-triangles";

    public void Run(TextWriter output)
    {
        using var host = HeadlessGame.Start(seed: 1, frames: 30, 60);
        var world = RenderWorld.Of(host.Runtime);
        var reach = world.FogEndDistance;
        foreach (var up in new[] { 120f, 220f, 380f })
        {
            var eye = new Vector3(0f, up, -10f);
            var byMesh = new Dictionary<string, (int Count, int Triangles, int Drawn)>(StringComparer.Ordinal);
            int total = 0, drawn = 0;
            foreach (var r in world.AllRenderers)
            {
                if (r is not MeshRenderer mr || !mr.isActiveAndEnabled || mr.GetComponent<MeshFilter>()?.sharedMesh is not { } mesh) continue;
                var bounds = mr.bounds;
                var d = Vector3.Distance(Vector3.Clamp(eye, bounds.min, bounds.max), eye);
                if (d > reach) continue;
                var t = mesh.farStart / 3;
                var shown = (d > world.DetailDistance ? mesh.detailStart + mesh.triangles.Length - mesh.farStart
                    : d > world.SmallDetailDistance ? mesh.smallDetailStart : mesh.farStart) / 3;
                byMesh.TryGetValue(mesh.name, out var e);
                byMesh[mesh.name] = (e.Count + 1, e.Triangles + t, e.Drawn + shown);
                total += t;
                drawn += shown;
            }
            output.WriteLine($"stored height 60, eye {up:F0} m above the tower's foot: {total:N0} triangles within {reach:F0} m, {drawn:N0} drawn " +
                             $"({100.0 * drawn / Math.Max(1, total):F0} %; details to {world.DetailDistance:F0} m, small ones to {world.SmallDetailDistance:F0} m), {byMesh.Count} meshes");
            output.WriteLine("  mesh                                 copies  near/copy        near       drawn");
            foreach (var (name, e) in byMesh.OrderByDescending(kv => kv.Value.Drawn).Take(25))
                output.WriteLine($"  {(name.Length > 36 ? name[..36] : name),-36} {e.Count,6} {e.Triangles / e.Count,10} {e.Triangles,11:N0} {e.Drawn,11:N0}");
        }
    }
}
