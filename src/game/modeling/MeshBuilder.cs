using System.Numerics;
using Platform;

namespace Game.Modeling;

/// <summary>Collects triangles (from primitives placed by a matrix, or one by one) into one mesh; several builders combine into the sub-meshes of one mesh.</summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> vertices = new();
    readonly List<int> triangles = new();
    /// <summary>Vertex colour of everything in this builder (multiplied with the material's colour).</summary>
    public Color color = Color.white;

    /// <summary>Adds a copy of <paramref name="mesh"/> placed by <paramref name="place"/>.</summary>
    public void Add(Mesh mesh, Matrix4x4 place)
    {
        int b = vertices.Count;
        foreach (var v in mesh.vertices) vertices.Add(Vector3.Transform(v, place));
        foreach (int t in mesh.triangles) triangles.Add(b + t);
    }

    /// <summary>Adds one flat triangle facing away from <paramref name="inside"/>.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 inside)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, (a + b + c) / 3f - inside) < 0) (b, c) = (c, b);
        int i = vertices.Count;
        vertices.Add(a); vertices.Add(b); vertices.Add(c);
        triangles.Add(i); triangles.Add(i + 1); triangles.Add(i + 2);
    }

    public Mesh ToMesh(string name) => Combine(name, this);

    /// <summary>One mesh with one sub-mesh per builder, in order.</summary>
    public static Mesh Combine(string name, params MeshBuilder[] parts)
    {
        var v = new List<Vector3>();
        var t = new List<int>();
        var c = new List<Color>();
        var starts = new List<int>();
        foreach (var p in parts)
        {
            if (t.Count > 0) starts.Add(t.Count);
            int b = v.Count;
            v.AddRange(p.vertices);
            for (int i = 0; i < p.vertices.Count; i++) c.Add(p.color);
            foreach (int i in p.triangles) t.Add(b + i);
        }
        var m = new Mesh(name);
        m.SetVertices(v);
        m.SetTriangles(t);
        m.SetColors(c);
        m.SetSubMeshStarts(starts.ToArray());
        m.RecalculateNormals();
        return m;
    }
}
