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
    /// <summary>Past this distance meshes are drawn without their details (see <see cref="Mesh.detailStart"/>).</summary>
    public static float detailDistance { get => W.DetailDistance; set => W.DetailDistance = value; }
    /// <summary>Past this distance meshes are drawn without their small details (see <see cref="Mesh.smallDetailStart"/>).</summary>
    public static float smallDetailDistance { get => W.SmallDetailDistance; set => W.SmallDetailDistance = value; }
}
