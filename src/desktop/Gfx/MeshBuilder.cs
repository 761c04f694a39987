using System.Numerics;
using Raylib_cs;

namespace Desktop.Gfx;

/// <summary>
/// Turns <see cref="MeshData"/> into Raylib meshes. Raylib's Mesh stores 16-bit indices, so one mesh holds at most
/// <see cref="MaxVertices"/> vertices; <see cref="StaticBatch"/> splits larger batches.
/// </summary>
public static unsafe class MeshBuilder
{
    public const int MaxVertices = ushort.MaxValue;

    /// <summary>Uploads a static (or, with <paramref name="dynamic"/>, updatable) mesh. Unload with Raylib.UnloadMesh.</summary>
    public static Mesh Upload(MeshData data, bool dynamic = false) => Upload(data, data.VertexCount, data.IndexCount, dynamic);

    /// <summary>
    /// Uploads with room for <paramref name="vertexCapacity"/> vertices and <paramref name="indexCapacity"/> indices,
    /// copying what <paramref name="data"/> holds and zero-filling the rest.
    /// </summary>
    public static Mesh Upload(MeshData data, int vertexCapacity, int indexCapacity, bool dynamic)
    {
        if (data.VertexCount > vertexCapacity || data.IndexCount > indexCapacity)
            throw new ArgumentException("mesh data is larger than the requested capacity");
        if (vertexCapacity > MaxVertices)
            throw new ArgumentException($"a mesh holds at most {MaxVertices} vertices (16-bit indices), asked for {vertexCapacity}");
        if (vertexCapacity < 1 || indexCapacity < 3 || indexCapacity % 3 != 0)
            throw new ArgumentException("a mesh needs at least one vertex and whole triangles");
        for (int i = 0; i < data.IndexCount; i++)
            if ((uint)data.Indices[i] >= (uint)data.VertexCount)
                throw new ArgumentException($"index {data.Indices[i]} at {i} is outside the {data.VertexCount} vertices");

        var mesh = new Mesh(vertexCapacity, indexCapacity / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        // Raylib's allocator does not clear; unused capacity must not hold garbage.
        new Span<byte>(mesh.Vertices, vertexCapacity * 12).Clear();
        new Span<byte>(mesh.Normals, vertexCapacity * 12).Clear();
        new Span<byte>(mesh.TexCoords, vertexCapacity * 8).Clear();
        new Span<byte>(mesh.Colors, vertexCapacity * 4).Clear();
        new Span<ushort>(mesh.Indices, indexCapacity).Clear();
        CopyVertices(data, mesh);
        ushort* idx = mesh.Indices;
        for (int i = 0; i < data.IndexCount; i++) idx[i] = (ushort)data.Indices[i];
        Raylib.UploadMesh(ref mesh, dynamic);
        mesh.TriangleCount = data.TriangleCount;
        return mesh;
    }

    static void CopyVertices(MeshData data, Mesh mesh)
    {
        int n = data.VertexCount;
        data.Positions.AsSpan(0, n).CopyTo(new Span<Vector3>(mesh.Vertices, n));
        data.Normals.AsSpan(0, n).CopyTo(new Span<Vector3>(mesh.Normals, n));
        data.TexCoords.AsSpan(0, n).CopyTo(new Span<Vector2>(mesh.TexCoords, n));
        data.Colors.AsSpan(0, n).CopyTo(new Span<Color>(mesh.Colors, n));
    }

    /// <summary>Builds a Raylib mesh straight from plain arrays (positions required; the rest optional).</summary>
    public static Mesh FromArrays(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices,
        ReadOnlySpan<Vector3> normals = default, ReadOnlySpan<Color> colors = default, ReadOnlySpan<Vector2> uvs = default)
    {
        var data = new MeshData(positions.Length, indices.Length);
        for (int i = 0; i < positions.Length; i++)
            data.AddVertex(positions[i],
                i < normals.Length ? normals[i] : Vector3.UnitY,
                i < uvs.Length ? uvs[i] : Vector2.Zero,
                i < colors.Length ? colors[i] : Color.White);
        for (int i = 0; i + 2 < indices.Length; i += 3) data.AddTriangle(indices[i], indices[i + 1], indices[i + 2]);
        if (normals.IsEmpty) RecalculateNormals(data);
        return Upload(data);
    }

    /// <summary>
    /// Raylib-cs hands a Matrix4x4 to raylib as raylib's own memory layout, which is the transpose of the
    /// System.Numerics convention (translation in M41..M43). Every world matrix built with System.Numerics must go
    /// through this before DrawMesh, or translated objects smear across the screen.
    /// </summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 world) => Matrix4x4.Transpose(world);

    /// <summary>DrawMesh with a System.Numerics world matrix.</summary>
    public static void Draw(Mesh mesh, Material material, in Matrix4x4 world) => Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(world));

    /// <summary>Area-weighted smooth normals from the triangles (shared vertices get averaged normals).</summary>
    public static void RecalculateNormals(MeshData data)
    {
        Array.Clear(data.Normals, 0, data.VertexCount);
        for (int i = 0; i + 2 < data.IndexCount; i += 3)
        {
            int a = data.Indices[i], b = data.Indices[i + 1], c = data.Indices[i + 2];
            Vector3 n = Vector3.Cross(data.Positions[b] - data.Positions[a], data.Positions[c] - data.Positions[a]);
            data.Normals[a] += n; data.Normals[b] += n; data.Normals[c] += n;
        }
        for (int i = 0; i < data.VertexCount; i++)
        {
            float len = data.Normals[i].Length();
            data.Normals[i] = len > 1e-12f ? data.Normals[i] / len : Vector3.UnitY;
        }
    }
}

/// <summary>
/// A mesh rebuilt every frame (vision-cone fan, trails): GPU buffers are allocated once at a fixed capacity and
/// refreshed with UpdateMeshBuffer; only the used triangles are drawn. Steady-state updates allocate nothing.
/// </summary>
public sealed unsafe class DynamicMesh : IDisposable
{
    Mesh mesh;
    ushort[] indexScratch;
    bool disposed;

    public int VertexCapacity { get; private set; }
    public int IndexCapacity { get; private set; }

    public DynamicMesh(int vertexCapacity, int triangleCapacity)
    {
        VertexCapacity = vertexCapacity;
        IndexCapacity = triangleCapacity * 3;
        indexScratch = new ushort[IndexCapacity];
        mesh = MeshBuilder.Upload(new MeshData(1, 3), VertexCapacity, IndexCapacity, dynamic: true);
    }

    public Mesh Mesh => mesh;
    public int TriangleCount => mesh.TriangleCount;

    /// <summary>Replaces the contents. Data beyond capacity means a new GPU buffer (logged, as it should not happen per frame).</summary>
    public void Update(MeshData data)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (data.VertexCount > VertexCapacity || data.IndexCount > IndexCapacity)
        {
            Console.Error.WriteLine($"DynamicMesh: growing from {VertexCapacity} vertices/{IndexCapacity} indices to {data.VertexCount}/{data.IndexCount}; size the capacity up front");
            Raylib.UnloadMesh(mesh);
            VertexCapacity = Math.Min(Math.Max(data.VertexCount, VertexCapacity * 2), MeshBuilder.MaxVertices);
            IndexCapacity = Math.Max(data.IndexCount, IndexCapacity * 2) / 3 * 3;
            indexScratch = new ushort[IndexCapacity];
            mesh = MeshBuilder.Upload(data, VertexCapacity, IndexCapacity, dynamic: true);
            return;
        }
        int n = data.VertexCount;
        for (int i = 0; i < data.IndexCount; i++)
        {
            int v = data.Indices[i];
            if ((uint)v >= (uint)n) throw new ArgumentException($"index {v} at {i} is outside the {n} vertices");
            indexScratch[i] = (ushort)v;
        }
        if (n > 0)
        {
            Raylib.UpdateMeshBuffer(mesh, 0, new ReadOnlySpan<Vector3>(data.Positions, 0, n), 0);
            Raylib.UpdateMeshBuffer(mesh, 1, new ReadOnlySpan<Vector2>(data.TexCoords, 0, n), 0);
            Raylib.UpdateMeshBuffer(mesh, 2, new ReadOnlySpan<Vector3>(data.Normals, 0, n), 0);
            Raylib.UpdateMeshBuffer(mesh, 3, new ReadOnlySpan<Color>(data.Colors, 0, n), 0);
        }
        if (data.IndexCount > 0)
            Raylib.UpdateMeshBuffer(mesh, 6, new ReadOnlySpan<ushort>(indexScratch, 0, data.IndexCount), 0);
        mesh.TriangleCount = data.TriangleCount;
    }

    /// <param name="world">System.Numerics world matrix (converted for raylib here).</param>
    public void Draw(Material material, in Matrix4x4 world)
    {
        if (mesh.TriangleCount > 0) MeshBuilder.Draw(mesh, material, world);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Raylib.UnloadMesh(mesh);
    }
}

/// <summary>
/// Merges transformed primitive instances that share one material into as few meshes as the 16-bit index limit
/// allows, so a whole level's static geometry of one material costs one or two draw calls.
/// </summary>
public sealed class StaticBatch : IDisposable
{
    readonly int maxVerticesPerMesh;
    readonly List<MeshData> chunks = new();
    readonly List<Mesh> meshes = new();
    bool built;

    public StaticBatch(int maxVerticesPerMesh = MeshBuilder.MaxVertices)
    {
        if (maxVerticesPerMesh < 3 || maxVerticesPerMesh > MeshBuilder.MaxVertices)
            throw new ArgumentOutOfRangeException(nameof(maxVerticesPerMesh));
        this.maxVerticesPerMesh = maxVerticesPerMesh;
    }

    public int InstanceCount { get; private set; }
    public int VertexCount { get; private set; }
    public int TriangleCount { get; private set; }
    /// <summary>CPU chunks (before <see cref="Build"/>; kept afterwards for inspection).</summary>
    public IReadOnlyList<MeshData> Chunks => chunks;
    public int MeshCount => built ? meshes.Count : chunks.Count;

    public void Add(MeshData primitive, in Matrix4x4 transform, Color tint)
    {
        if (built) throw new InvalidOperationException("StaticBatch was already built; Clear it first");
        if (primitive.VertexCount > maxVerticesPerMesh)
            throw new ArgumentException($"one instance has {primitive.VertexCount} vertices, more than a mesh may hold ({maxVerticesPerMesh})");
        if (primitive.VertexCount == 0) return;
        MeshData? chunk = chunks.Count > 0 ? chunks[^1] : null;
        if (chunk == null || chunk.VertexCount + primitive.VertexCount > maxVerticesPerMesh)
        {
            chunk = new MeshData(Math.Min(maxVerticesPerMesh, 4096), 6144);
            chunks.Add(chunk);
        }
        chunk.Append(primitive, transform, tint);
        InstanceCount++;
        VertexCount += primitive.VertexCount;
        TriangleCount += primitive.TriangleCount;
    }

    public void Add(MeshData primitive, in Matrix4x4 transform) => Add(primitive, transform, Color.White);

    /// <summary>Uploads the merged chunks to the GPU. Further Adds need <see cref="Clear"/>.</summary>
    public void Build()
    {
        if (built) return;
        foreach (var chunk in chunks) meshes.Add(MeshBuilder.Upload(chunk));
        built = true;
    }

    public void Draw(Material material)
    {
        if (!built) Build();
        for (int i = 0; i < meshes.Count; i++) Raylib.DrawMesh(meshes[i], material, Matrix4x4.Identity);
    }

    public void Clear()
    {
        foreach (var m in meshes) Raylib.UnloadMesh(m);
        meshes.Clear();
        chunks.Clear();
        built = false;
        InstanceCount = VertexCount = TriangleCount = 0;
    }

    public void Dispose() => Clear();
}
