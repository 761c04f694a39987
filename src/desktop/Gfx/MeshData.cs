using System.Numerics;
using Raylib_cs;

namespace Desktop.Gfx;

/// <summary>
/// Growable CPU-side triangle mesh: positions, normals, texture coordinates, colours and 16/32-bit-agnostic indices.
/// Arrays only grow, so a MeshData that is cleared and refilled every frame stops allocating once it has reached its
/// largest size. Triangles are counter-clockwise seen from the front (Raylib's culling convention).
/// </summary>
public sealed class MeshData
{
    public Vector3[] Positions;
    public Vector3[] Normals;
    public Vector2[] TexCoords;
    public Color[] Colors;
    public int[] Indices;
    public int VertexCount;
    public int IndexCount;

    public MeshData(int vertexCapacity = 64, int indexCapacity = 96)
    {
        vertexCapacity = Math.Max(vertexCapacity, 1);
        indexCapacity = Math.Max(indexCapacity, 1);
        Positions = new Vector3[vertexCapacity];
        Normals = new Vector3[vertexCapacity];
        TexCoords = new Vector2[vertexCapacity];
        Colors = new Color[vertexCapacity];
        Indices = new int[indexCapacity];
    }

    public int TriangleCount => IndexCount / 3;

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
    }

    public void EnsureCapacity(int vertices, int indices)
    {
        if (vertices > Positions.Length)
        {
            int n = Math.Max(vertices, Positions.Length * 2);
            Array.Resize(ref Positions, n);
            Array.Resize(ref Normals, n);
            Array.Resize(ref TexCoords, n);
            Array.Resize(ref Colors, n);
        }
        if (indices > Indices.Length)
            Array.Resize(ref Indices, Math.Max(indices, Indices.Length * 2));
    }

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        if (VertexCount == Positions.Length) EnsureCapacity(VertexCount + 1, IndexCount);
        int i = VertexCount++;
        Positions[i] = position;
        Normals[i] = normal;
        TexCoords[i] = uv;
        Colors[i] = color;
        return i;
    }

    public void AddTriangle(int a, int b, int c)
    {
        if (IndexCount + 3 > Indices.Length) EnsureCapacity(VertexCount, IndexCount + 3);
        Indices[IndexCount++] = a;
        Indices[IndexCount++] = b;
        Indices[IndexCount++] = c;
    }

    /// <summary>Two triangles a-b-c, a-c-d (counter-clockwise quad).</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>
    /// Appends <paramref name="source"/> transformed by <paramref name="transform"/>; vertex colours are multiplied by
    /// <paramref name="tint"/>. Normals use the inverse transpose so non-uniform scale keeps lighting right; a mirroring
    /// transform flips the winding so faces stay front-facing.
    /// </summary>
    public void Append(MeshData source, in Matrix4x4 transform, Color tint)
    {
        int baseVertex = VertexCount;
        EnsureCapacity(VertexCount + source.VertexCount, IndexCount + source.IndexCount);
        Matrix4x4 normalMatrix = NormalMatrix(transform);
        bool white = tint.R == 255 && tint.G == 255 && tint.B == 255 && tint.A == 255;
        for (int i = 0; i < source.VertexCount; i++)
        {
            int d = baseVertex + i;
            Positions[d] = Vector3.Transform(source.Positions[i], transform);
            Vector3 n = Vector3.TransformNormal(source.Normals[i], normalMatrix);
            float len = n.Length();
            Normals[d] = len > 1e-12f ? n / len : Vector3.UnitY;
            TexCoords[d] = source.TexCoords[i];
            Colors[d] = white ? source.Colors[i] : Multiply(source.Colors[i], tint);
        }
        VertexCount += source.VertexCount;

        bool mirrored = transform.GetDeterminant() < 0f;
        int[] src = source.Indices;
        for (int i = 0; i < source.IndexCount; i += 3)
        {
            Indices[IndexCount++] = baseVertex + src[i];
            Indices[IndexCount++] = baseVertex + (mirrored ? src[i + 2] : src[i + 1]);
            Indices[IndexCount++] = baseVertex + (mirrored ? src[i + 1] : src[i + 2]);
        }
    }

    public void Append(MeshData source) => Append(source, Matrix4x4.Identity, Color.White);

    /// <summary>Sets every vertex colour, e.g. to recolour a primitive before merging.</summary>
    public void SetColor(Color color) => Array.Fill(Colors, color, 0, VertexCount);

    public static Matrix4x4 NormalMatrix(in Matrix4x4 transform)
    {
        Matrix4x4 m = transform;
        m.M41 = 0; m.M42 = 0; m.M43 = 0;
        return Matrix4x4.Invert(m, out Matrix4x4 inv) ? Matrix4x4.Transpose(inv) : m;
    }

    public static Color Multiply(Color a, Color b) => new(
        (byte)((a.R * b.R + 127) / 255), (byte)((a.G * b.G + 127) / 255),
        (byte)((a.B * b.B + 127) / 255), (byte)((a.A * b.A + 127) / 255));
}
