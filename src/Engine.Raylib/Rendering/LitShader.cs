using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Flat colours under one directional light with ambient light and linear distance fog (its range grown with the
/// eye's height, see <see cref="RenderWorld.FogHeight"/>), in two
/// programs: <see cref="Shader"/> lights and fogs per vertex, <see cref="WideShader"/> fogs per pixel.
/// The software rasteriser spends most of a frame shading pixels, so the city's small triangles get
/// a pixel stage that only copies a colour. Their faces are flat (a face's vertices share its
/// normal), so the light is the same as per pixel, and over a triangle a few metres wide the fog
/// barely bends away from a straight blend. Triangles far wider than that (the ground, a road)
/// would show the fog running straight across them, so they take the per-pixel program.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string Lighting = """
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float unlit;
        vec3 shadeVertex(vec3 n, vec3 base)
        {
            float diffuse = max(dot(n, -lightDir), 0.0);
            // A little light from the sky on faces turned up keeps shaded sides from going flat.
            float sky = 0.15 * (n.y * 0.5 + 0.5);
            vec3 lit = base * (ambient + sky + lightColor * diffuse);
            return mix(lit, base, unlit);
        }
        """;

    private const string Fog = """
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        vec3 fogged(vec3 rgb, vec3 worldPos)
        {
            float dist = length(worldPos - viewPos);
            float fog = fogRange.y > fogRange.x ? clamp((dist - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0) : 0.0;
            return mix(rgb, fogColor, fog);
        }
        """;

    private const string Inputs = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        """;

    private const string VertexFogged = Inputs + Lighting + Fog + """
        out vec4 shade;
        void main()
        {
            vec3 worldPos = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec4 base = colDiffuse * vertexColor;
            shade = vec4(fogged(shadeVertex(n, base.rgb), worldPos), base.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The batches are in world space already, their normals of unit length: no model matrix to apply per vertex.
    private const string VertexWorld = Inputs + Lighting + Fog + """
        out vec4 shade;
        void main()
        {
            vec4 base = colDiffuse * vertexColor;
            shade = vec4(fogged(shadeVertex(vertexNormal, base.rgb), vertexPosition), base.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentPlain = """
        #version 330
        in vec4 shade;
        out vec4 finalColor;
        void main() { finalColor = shade; }
        """;

    private const string VertexWide = Inputs + Lighting + """
        out vec4 shade;
        out vec3 worldPos;
        void main()
        {
            worldPos = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec4 base = colDiffuse * vertexColor;
            shade = vec4(shadeVertex(n, base.rgb), base.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentWide = "#version 330\n" + Fog + """
        in vec4 shade;
        in vec3 worldPos;
        out vec4 finalColor;
        void main() { finalColor = vec4(fogged(shade.rgb, worldPos), shade.a); }
        """;

    /// <summary>Triangles with an edge longer than this (world metres) take <see cref="WideShader"/>.</summary>
    public const float MaxFoggedEdge = 64f;

    private sealed class Program
    {
        public readonly Shader Shader;
        private readonly int lightDir, lightColor, ambient, viewPos, fogColor, fogRange, unlitLoc;
        private float currentUnlit = -1f;

        public Program(string vertex, string fragment)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("the lit shader did not compile (needs OpenGL 3.3)");
            lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
            lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
            ambient = Raylib.GetShaderLocation(Shader, "ambient");
            viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
            fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
            unlitLoc = Raylib.GetShaderLocation(Shader, "unlit");
        }

        public void SetFrame(RenderWorld world, Vector3 cameraPosition)
        {
            Set(lightDir, Vector3.Normalize(world.LightDirection));
            var lc = world.LightColor;
            Set(lightColor, new Vector3(lc.r, lc.g, lc.b));
            var a = world.AmbientLight;
            Set(ambient, new Vector3(a.r, a.g, a.b));
            Set(viewPos, cameraPosition);
            var f = world.FogColor;
            Set(fogColor, new Vector3(f.r, f.g, f.b));
            var range = world.Fog ? new Vector2(world.FogStartDistance, world.FogEndDistance) * world.FogScale(cameraPosition) : Vector2.Zero;
            Raylib.SetShaderValue(Shader, fogRange, range, ShaderUniformDataType.Vec2);
            currentUnlit = -1f;
            SetUnlit(false);
        }

        public void SetUnlit(bool unlit)
        {
            var v = unlit ? 1f : 0f;
            if (v == currentUnlit) return;
            currentUnlit = v;
            Raylib.SetShaderValue(Shader, unlitLoc, v, ShaderUniformDataType.Float);
        }

        private void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
    }

    private readonly Program fogged = new(VertexFogged, FragmentPlain);
    private readonly Program wide = new(VertexWide, FragmentWide);
    private readonly Program world = new(VertexWorld, FragmentPlain);

    /// <summary>Fog per vertex: for triangles no longer than <see cref="MaxFoggedEdge"/>.</summary>
    public Shader Shader => fogged.Shader;
    /// <summary>Fog per pixel: for the rest.</summary>
    public Shader WideShader => wide.Shader;
    /// <summary>Fog per vertex, for meshes already in world space with normals of unit length (the batches).</summary>
    public Shader WorldShader => world.Shader;

    public void SetFrame(RenderWorld world, Vector3 cameraPosition)
    {
        fogged.SetFrame(world, cameraPosition);
        wide.SetFrame(world, cameraPosition);
        this.world.SetFrame(world, cameraPosition);
    }

    public void SetUnlit(Shader shader, bool unlit) =>
        (shader.Id == wide.Shader.Id ? wide : shader.Id == world.Shader.Id ? world : fogged).SetUnlit(unlit);

    public void Dispose()
    {
        Raylib.UnloadShader(fogged.Shader);
        Raylib.UnloadShader(wide.Shader);
        Raylib.UnloadShader(world.Shader);
    }
}
