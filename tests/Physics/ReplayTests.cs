// Replays: the same scripted scene gives the same result to the last bit, run after run and
// whatever else the world holds apart from it.
using System.Numerics;
using Platform;
using Xunit;
using static Tests.Physics.PhysicsFixture;

namespace Tests.Physics;

public class ReplayTests
{
    /// <summary>
    /// A wall of 24 loose bricks blown over onto a floor, every brick's place after two seconds.
    /// <paramref name="clutter"/> static boxes far away are made first: they touch nothing, but
    /// they change the order in which the physics library finds the touching pairs.
    /// </summary>
    static Vector3[] BlownWall(int clutter)
    {
        Fresh();
        for (int i = 0; i < clutter; i++) Box($"Far{i}", new Vector3(100 + 3 * i, 0, 100), Vector3.One);
        Floor();
        var pieces = new List<Rigidbody>();
        for (int x = 0; x < 6; x++)
            for (int y = 0; y < 4; y++)
            {
                var rb = Box($"P{x}{y}", new Vector3(-1.25f + 0.5f * x, 0.25f + 0.5f * y, 0), new Vector3(0.5f)).gameObject.AddComponent<Rigidbody>();
                rb.isKinematic = true;
                pieces.Add(rb);
            }
        Steps(5);
        foreach (var p in pieces) { p.isKinematic = false; p.AddExplosionForce(300f, new Vector3(0.1f, 0.6f, -1f), 4f, 0.5f); }
        Steps(100);
        var at = new Vector3[pieces.Count];
        for (int i = 0; i < at.Length; i++) at[i] = pieces[i].transform.position;
        return at;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void A_blown_wall_falls_the_same_way_every_run(int clutter)
    {
        var first = BlownWall(0);
        var again = BlownWall(clutter);
        for (int i = 0; i < first.Length; i++) Assert.True(first[i] == again[i], $"brick {i}: {first[i]} then {again[i]}");
    }
}
