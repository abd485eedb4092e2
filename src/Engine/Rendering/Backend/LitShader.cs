/*
 * Compiles a GLSL program on the GPU and feeds it the light, fog and camera values it shades with.
 * The constructor builds the program and looks up its uniform locations, which the setters then
 * write through. SetFrame uploads what a whole view shares and returns to lit shading, so it has
 * to run before drawing and again when the camera or world settings change. SetUnlit may then
 * switch between draws, and Dispose ends the program's use.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine;

/// <summary>Flat colours under one directional light with ambient light and linear distance fog.</summary>
internal sealed class LitShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 worldPos;
        out vec3 worldNormal;
        out vec4 tint;
        void main()
        {
            worldPos = vec3(matModel * vec4(vertexPosition, 1.0));
            worldNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            tint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Unlit surfaces skip the lighting but still take fog, and neither changes alpha. Fog grows
    /// linearly: with a range of 10 to 50, a point 20 away gets (20 - 10) / 40 = 0.25 fog colour.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 worldPos;
        in vec3 worldNormal;
        in vec4 tint;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = colDiffuse * tint;
            vec3 n = normalize(worldNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            // A little light from the sky on faces turned up keeps shaded sides from going flat.
            float sky = 0.15 * (n.y * 0.5 + 0.5);
            vec3 lit = base.rgb * (ambient + sky + lightColor * diffuse);
            vec3 rgb = mix(lit, base.rgb, unlit);
            float dist = length(worldPos - viewPos);
            float fog = fogRange.y > fogRange.x ? clamp((dist - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0) : 0.0;
            finalColor = vec4(mix(rgb, fogColor, fog), base.a);
        }
        """;

    public readonly Shader Shader;
    private readonly int lightDir, lightColor, ambient, viewPos, fogColor, fogRange, unlitLoc;
    /// <summary>
    /// Last value uploaded to the unlit uniform; -1 equals neither 0 nor 1, so the next SetUnlit
    /// call must upload.
    /// </summary>
    private float currentUnlit = -1f;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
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
        // Points the way the light travels, since the fragment shader negates it before the dot
        // product. It must not be zero, which would normalise to NaN.
        Set(lightDir, Vector3.Normalize(world.LightDirection));
        var lc = world.LightColor;
        Set(lightColor, new Vector3(lc.r, lc.g, lc.b));
        var a = world.AmbientLight;
        Set(ambient, new Vector3(a.r, a.g, a.b));
        Set(viewPos, cameraPosition);
        var f = world.FogColor;
        Set(fogColor, new Vector3(f.r, f.g, f.b));
        // With fog off both ends are 0, so the shader's test that the end exceeds the start fails
        // and fog stays 0.
        var range = world.Fog ? new Vector2(world.FogStartDistance, world.FogEndDistance) : Vector2.Zero;
        Raylib.SetShaderValue(Shader, fogRange, range, ShaderUniformDataType.Vec2);
        // Forgetting the cached value makes the call below upload even if the last state was
        // already lit.
        currentUnlit = -1f;
        SetUnlit(false);
    }

    public void SetUnlit(bool unlit)
    {
        var v = unlit ? 1f : 0f;
        // Skips the upload when consecutive draws share the same mode.
        if (v == currentUnlit) return;
        currentUnlit = v;
        Raylib.SetShaderValue(Shader, unlitLoc, v, ShaderUniformDataType.Float);
    }

    private void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
