/*
 * Describes a watchtower in a level file, checks its numbers and builds it. Line turns the raw
 * points into ground vectors or null, and both Check and Build go through it, so a malformed line
 * is reported by the one and replaced by the tower's own position in the other.
 */
using System.Numerics;
using Game.Modeling;
using Platform;

namespace Game.Content.Pieces;

/// <summary>
/// A watchtower whose spot (radius <c>spot</c>) sweeps along <c>line</c>, two points (x, z) on the
/// ground; it loses the player beyond <c>range</c> metres from the tower.
/// </summary>
[Piece("Tower")]
public sealed class TowerPiece : PlacedObject<Watchtower>
{
    public List<float[]>? line { get; set; }
    public float spot { get; set; } = 1.3f;
    public float range { get; set; } = 9f;

    protected internal override void Describe(PieceFields fields) => fields
        .Fixed("followTarget")
        .Limit("scanSpeed", 0, 10, "Sweeps per second from one end of the line to the other.")
        .Limit("followSpeed", 0, 100, "How fast the spot closes on the player (share of the way per second).")
        .Limit("timeBetweenAttacks", 0.05, 60, "Seconds between shots while chasing.");

    public (Vector3 a, Vector3 b)? Line =>
        line is { Count: 2 } l && l[0] is { Length: 2 } a && l[1] is { Length: 2 } b
            ? (new Vector3(a[0], 0, a[1]), new Vector3(b[0], 0, b[1])) : null;

    protected internal override void Check(PieceCheck check)
    {
        if (line == null || line.Count == 0) check.Error("line", "is missing; a tower sweeps its spot along two points (x, z).");
        else if (Line == null) check.Error("line", "needs exactly 2 points of 2 numbers (x, z).");
        // Written as a negated range so that NaN, which fails each comparison, is reported too.
        if (!(spot >= 0.3f && spot <= 10f)) check.Error("spot", "must be in 0.3..10 (the spot's radius in metres).");
        if (!(range >= 1f && range <= 100f)) check.Error("range", "must be in 1..100 (metres from the tower).");
        // Only a well-formed line gets here; with the default spot of 1.3 it must stay 1.8 m from
        // the origin.
        if (Line is var (a, b) && DistanceToOrigin(a, b) < spot + 0.5f)
            check.Error("line", "sweeps the spot over the start point at the origin; the creature would be shot before it could move. Move the line away.");
    }

    static float DistanceToOrigin(Vector3 a, Vector3 b)
    {
        var ab = b - a;
        // The origin is projected onto the line and clamped to its ends. From (-2, 3) to (2, 3), t
        // is 8 / 16 = 0.5 and the distance 3. A line of no length uses its first point, which
        // avoids dividing by zero.
        float t = ab.LengthSquared() < 1e-8f ? 0f : Math.Clamp(Vector3.Dot(-a, ab) / ab.LengthSquared(), 0f, 1f);
        var p = a + ab * t;
        return new Vector2(p.X, p.Z).Length();
    }

    protected internal override GameObject Build(Transform parent)
    {
        var (a, b) = Line ?? (Position, Position);
        return GuardModels.Tower(parent, name ?? "Tower", Position, a, b, spot, range).gameObject;
    }
}
