using System.Numerics;
using Raylib_cs;

namespace Desktop.Gfx;

/// <summary>
/// Soft round contact shadows under moving objects: every blob of a frame goes into one dynamic quad mesh drawn in a
/// single call, with a radial falloff computed in the fragment shader. Far cheaper than a shadow map on software GL.
/// Usage per frame: <see cref="Begin"/>, <see cref="Add"/> for each object, <see cref="Draw"/> after the opaque pass.
/// </summary>
public sealed class BlobShadows : IDisposable
{
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 uv;
        out float strength;
        void main()
        {
            uv = vertexTexCoord * 2.0 - 1.0;
            strength = vertexColor.a;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string FragmentSource = """
        #version 330
        in vec2 uv;
        in float strength;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float r = length(uv);
            float a = (1.0 - smoothstep(0.35, 1.0, r)) * strength * colDiffuse.a;
            if (a <= 0.002) discard;
            finalColor = vec4(colDiffuse.rgb, a);
        }
        """;

    readonly MeshData data;
    readonly DynamicMesh mesh;
    readonly Shader shader;
    Material material;
    bool disposed;

    public int Capacity { get; }
    public int Count { get; private set; }
    /// <summary>Height above the ground plane, against z-fighting.</summary>
    public float Lift { get; set; } = 0.015f;

    /// <param name="capacity">Most blobs drawn in one frame; extra ones are dropped.</param>
    /// <param name="shadowColor">Colour and overall opacity of the shadows.</param>
    public unsafe BlobShadows(int capacity, Color shadowColor)
    {
        Capacity = Math.Clamp(capacity, 1, MeshBuilder.MaxVertices / 4);
        data = new MeshData(Capacity * 4, Capacity * 6);
        mesh = new DynamicMesh(Capacity * 4, Capacity * 2);
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("blob shadow shader failed to compile; see the raylib log above");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = shadowColor;
    }

    public void Begin()
    {
        data.Clear();
        Count = 0;
    }

    /// <summary>A blob centred under <paramref name="groundPoint"/>; <paramref name="strength"/> 0..1 fades it (e.g. with height).</summary>
    public void Add(Vector3 groundPoint, float radiusX, float radiusZ, float strength = 1f)
    {
        if (Count >= Capacity) return;
        Count++;
        var c = new Color((byte)255, (byte)255, (byte)255, (byte)(Math.Clamp(strength, 0f, 1f) * 255f));
        Vector3 p = groundPoint + new Vector3(0, Lift, 0);
        int a = data.AddVertex(p + new Vector3(-radiusX, 0, radiusZ), Vector3.UnitY, new Vector2(0, 0), c);
        int b = data.AddVertex(p + new Vector3(radiusX, 0, radiusZ), Vector3.UnitY, new Vector2(1, 0), c);
        int d = data.AddVertex(p + new Vector3(radiusX, 0, -radiusZ), Vector3.UnitY, new Vector2(1, 1), c);
        int e = data.AddVertex(p + new Vector3(-radiusX, 0, -radiusZ), Vector3.UnitY, new Vector2(0, 1), c);
        data.AddQuad(a, b, d, e);
    }

    public void Add(Vector3 groundPoint, float radius, float strength = 1f) => Add(groundPoint, radius, radius, strength);

    /// <summary>Uploads this frame's blobs and draws them in one call (inside BeginMode3D, after opaque geometry).</summary>
    public void Draw()
    {
        if (Count == 0) return;
        mesh.Update(data);
        LitShader.BeginTransparent();
        mesh.Draw(material, Matrix4x4.Identity);
        LitShader.EndTransparent();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        mesh.Dispose();
        LitShader.ReleaseMaterial(material);
        Raylib.UnloadShader(shader);
    }
}
