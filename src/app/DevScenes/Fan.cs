using System.Numerics;
using Platform;

namespace App.DevScenes;

/// <summary>
/// A vision-cone style fan on the ground: rays spread over an angle, each as long as its
/// (made-up) obstacle allows, rebuilt after every frame into the same arrays.
/// </summary>
sealed class Fan : Component
{
    public int rays = 46;
    public float angle = 70f, length = 3f, sweep = 40f, sweepSpeed = 1f, phase;
    Mesh mesh = null!;
    Vector3[] verts = null!;
    int[] tris = null!;

    protected override void Start()
    {
        mesh = new Mesh("Fan");
        verts = new Vector3[rays + 1];
        tris = new int[(rays - 1) * 3];
        for (int i = 0; i < rays - 1; i++) { tris[i * 3] = 0; tris[i * 3 + 1] = i + 1; tris[i * 3 + 2] = i + 2; }
        Rebuild();
        mesh.vertices = verts;
        mesh.triangles = tris;
        GetComponent<MeshRenderer>()!.mesh = mesh;
    }

    protected override void LateUpdate() { Rebuild(); mesh.MarkChanged(); }

    void Rebuild()
    {
        float t = Time.time * sweepSpeed + phase;
        float centre = MathF.Sin(t) * sweep;
        verts[0] = Vector3.Zero;
        for (int i = 0; i < rays; i++)
        {
            float a = (centre - angle * 0.5f + angle * i / (rays - 1)) * MathX.Deg2Rad;
            // Some rays stop short, as if a wall were in the way.
            float len = length * (0.75f + 0.25f * MathF.Sin(i * 0.45f + t * 2f));
            verts[i + 1] = new Vector3(MathF.Sin(a) * len, 0f, MathF.Cos(a) * len);
        }
    }
}
