using System.Numerics;
using Raylib_cs;

namespace Desktop.Gfx;

/// <summary>
/// The one lighting model of the game: a directional light with colour over a flat ambient colour, lit per vertex
/// (cheap on software GL; our meshes are low-poly with hard-edged faces, so it reads as soft flat shading).
/// Vertex colour x material colour (colDiffuse, the tint; its alpha is the transparency). No fog.
/// <para>Uniforms are per shader, so <see cref="SetLight"/> once per frame is enough; <see cref="SetLitAmount"/> may
/// change between draws (0 = unlit, e.g. a translucent vision cone).</para>
/// </summary>
public sealed class LitShader : IDisposable
{
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec3 lightDir;      // direction the light travels, normalised
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform float wrap;         // 0 = plain Lambert, higher = softer terminator
        uniform float litAmount;
        out vec4 fragColor;
        void main()
        {
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            float d = clamp((dot(n, -lightDir) + wrap) / (1.0 + wrap), 0.0, 1.0);
            vec3 light = ambientColor + lightColor * d;
            fragColor = vec4(vertexColor.rgb * mix(vec3(1.0), light, litAmount), vertexColor.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor * colDiffuse;
        }
        """;

    readonly int locLightDir, locLightColor, locAmbient, locWrap, locLitAmount;
    bool disposed;

    public Shader Shader { get; }

    LitShader(Shader shader)
    {
        Shader = shader;
        locLightDir = Raylib.GetShaderLocation(shader, "lightDir");
        locLightColor = Raylib.GetShaderLocation(shader, "lightColor");
        locAmbient = Raylib.GetShaderLocation(shader, "ambientColor");
        locWrap = Raylib.GetShaderLocation(shader, "wrap");
        locLitAmount = Raylib.GetShaderLocation(shader, "litAmount");
        // Friendly default: warm sun from the front-left above, cool-ish bright ambient.
        SetLight(new Vector3(-0.35f, -1f, -0.45f), new Vector3(0.62f, 0.56f, 0.48f), new Vector3(0.52f, 0.54f, 0.60f));
        SetWrap(0.35f);
        SetLitAmount(1f);
    }

    /// <summary>Compiles the shader; needs an open window (GL context). Throws if compilation failed.</summary>
    public static LitShader Load()
    {
        Shader s = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(s) || s.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("lit shader failed to compile; see the raylib log above");
        return new LitShader(s);
    }

    /// <summary>Light direction is the way the light travels (pointing down for a sun overhead). Colours are linear 0..1 (may exceed 1).</summary>
    public void SetLight(Vector3 direction, Vector3 lightColor, Vector3 ambientColor)
    {
        Vector3 d = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : -Vector3.UnitY;
        LightDirection = d;
        LightColor = lightColor;
        AmbientColor = ambientColor;
        Raylib.SetShaderValue(Shader, locLightDir, d, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locLightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locAmbient, ambientColor, ShaderUniformDataType.Vec3);
    }

    public Vector3 LightDirection { get; private set; }
    public Vector3 LightColor { get; private set; }
    public Vector3 AmbientColor { get; private set; }

    public void SetWrap(float wrap) => Raylib.SetShaderValue(Shader, locWrap, MathF.Max(wrap, 0f), ShaderUniformDataType.Float);

    /// <summary>1 = lit, 0 = vertex colour x tint only. Flushes nothing; set it right before the DrawMesh it is for.</summary>
    public void SetLitAmount(float amount) => Raylib.SetShaderValue(Shader, locLitAmount, Math.Clamp(amount, 0f, 1f), ShaderUniformDataType.Float);

    /// <summary>A material using this shader with <paramref name="tint"/> as colDiffuse. Free with <see cref="ReleaseMaterial"/>.</summary>
    public unsafe Material CreateMaterial(Color tint)
    {
        Material m = Raylib.LoadMaterialDefault();
        m.Shader = Shader;
        m.Maps[(int)MaterialMapIndex.Albedo].Color = tint;
        return m;
    }

    /// <summary>Changes the material colour in place (the map array is shared by every copy of the struct).</summary>
    public static unsafe void SetTint(Material material, Color tint) => material.Maps[(int)MaterialMapIndex.Albedo].Color = tint;

    /// <summary>
    /// Frees a material's map array but not its shader: Raylib.UnloadMaterial would unload the shared shader too.
    /// </summary>
    public static unsafe void ReleaseMaterial(Material material)
    {
        if (material.Maps != null) Raylib.MemFree(material.Maps);
    }

    /// <summary>Transparent meshes: draw after opaque ones, far to near, without writing depth.</summary>
    public static void BeginTransparent()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
    }

    public static void EndTransparent()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Raylib.UnloadShader(Shader);
    }
}
