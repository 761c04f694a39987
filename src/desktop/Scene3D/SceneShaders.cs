using Raylib_cs;

namespace Desktop.Scene3D;

/// <summary>
/// The two programs that draw the whole 3D scene. Lighting is already in the vertex colours
/// (see <see cref="SceneLighting"/>): under software GL the vertex stage runs on the main thread,
/// so the shaders do as little as possible. The transparent program shapes soft round sprites
/// (particles, blob shadows) from texture coordinates in 0..1; other vertices carry (-1, -1).
/// </summary>
public sealed class SceneShaders : IDisposable
{
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        out vec2 fragUv;
        void main()
        {
            fragColor = vertexColor;
            fragUv = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string OpaqueFragment = """
        #version 330
        in vec4 fragColor;
        in vec2 fragUv;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(fragColor.rgb, 1.0);
        }
        """;

    const string TransparentFragment = """
        #version 330
        in vec4 fragColor;
        in vec2 fragUv;
        out vec4 finalColor;
        void main()
        {
            float a = fragColor.a;
            if (fragUv.x >= 0.0)
            {
                float r = length(fragUv * 2.0 - 1.0);
                a *= 1.0 - smoothstep(0.3, 1.0, r);
            }
            if (a < 0.004) discard;
            finalColor = vec4(fragColor.rgb, a);
        }
        """;

    readonly Shader _opaque, _transparent;
    Material _opaqueMaterial, _transparentMaterial;
    bool _disposed;

    public Material OpaqueMaterial => _opaqueMaterial;
    public Material TransparentMaterial => _transparentMaterial;

    public unsafe SceneShaders()
    {
        _opaque = Compile(OpaqueFragment, "opaque");
        _transparent = Compile(TransparentFragment, "transparent");
        _opaqueMaterial = Raylib.LoadMaterialDefault();
        _opaqueMaterial.Shader = _opaque;
        _transparentMaterial = Raylib.LoadMaterialDefault();
        _transparentMaterial.Shader = _transparent;
    }

    static Shader Compile(string fragment, string what)
    {
        Shader s = Raylib.LoadShaderFromMemory(VertexSource, fragment);
        if (!Raylib.IsShaderValid(s) || s.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"the {what} scene shader failed to compile; see the raylib log above");
        return s;
    }

    public unsafe void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Raylib.UnloadMaterial would unload the shader a second time; free the map arrays only.
        if (_opaqueMaterial.Maps != null) Raylib.MemFree(_opaqueMaterial.Maps);
        if (_transparentMaterial.Maps != null) Raylib.MemFree(_transparentMaterial.Maps);
        Raylib.UnloadShader(_opaque);
        Raylib.UnloadShader(_transparent);
    }
}
