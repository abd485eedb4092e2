namespace Engine;

/// <summary>The scene's ambient light, sky and distance fog.</summary>
public static class RenderSettings
{
    private static RenderWorld W => RenderWorld.Current;
    public static Color ambientLight { get => W.AmbientLight; set => W.AmbientLight = value; }
    /// <summary>Clear colour behind everything.</summary>
    public static Color skyColor { get => W.SkyColor; set => W.SkyColor = value; }
    public static bool fog { get => W.Fog; set => W.Fog = value; }
    public static Color fogColor { get => W.FogColor; set => W.FogColor = value; }
    public static float fogStartDistance { get => W.FogStartDistance; set => W.FogStartDistance = value; }
    public static float fogEndDistance { get => W.FogEndDistance; set => W.FogEndDistance = value; }
    /// <summary>Eye height above which the fog's distances grow with the height (see <see cref="RenderWorld.FogHeight"/>).</summary>
    public static float fogHeight { get => W.FogHeight; set => W.FogHeight = value; }
    /// <summary>How far the scene is drawn; past it only stand-ins (see <see cref="RenderWorld.DrawDistance"/>).</summary>
    public static float drawDistance { get => W.DrawDistance; set => W.DrawDistance = value; }
    /// <summary>Where the fog ends seen from <paramref name="eye"/>, or infinity without fog.</summary>
    public static float FogEndAt(System.Numerics.Vector3 eye) => W.FogEndAt(eye);
    /// <summary>Past this distance meshes are drawn without their details (see <see cref="Mesh.detailStart"/>).</summary>
    public static float detailDistance { get => W.DetailDistance; set => W.DetailDistance = value; }
    /// <summary>Past this distance meshes are drawn without their small details (see <see cref="Mesh.smallDetailStart"/>).</summary>
    public static float smallDetailDistance { get => W.SmallDetailDistance; set => W.SmallDetailDistance = value; }
}
