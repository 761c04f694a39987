/*
 * Describes a pool in a level file, checks its size and entry points, and builds it. A size that
 * is missing or malformed counts as 4 by 4 through sizeX and sizeZ, which the gate's check and the
 * planner read as well.
 */
using System.Numerics;
using Game.Modeling;
using Platform;

namespace Game.Content.Pieces;

/// <summary>A pool of <c>size</c> (x, z) that drowns all but the fish; <c>entryPoints</c> (x, z) are where a fish gate's leap lands.</summary>
[Piece("Water")]
public sealed class WaterPiece : PlacedObject<Obstacle>
{
    public float[]? size { get; set; }
    public List<float[]>? entryPoints { get; set; }

    public float sizeX => size is { Length: 2 } s ? s[0] : 4f;
    public float sizeZ => size is { Length: 2 } s ? s[1] : 4f;

    protected internal override void Describe(PieceFields fields) => ObstaclePieces.FixKind(fields, darkRoom: false);

    protected internal override void Check(PieceCheck check)
    {
        // A missing size is accepted, as the default stands in for it; the negated ranges also
        // catch NaN.
        if (size != null && (size.Length != 2 || !(size[0] >= 0.5f && size[0] <= 64f) || !(size[1] >= 0.5f && size[1] <= 64f)))
            check.Error("size", "needs 2 numbers (x, z), each in 0.5..64.");
        if (entryPoints == null || entryPoints.Count == 0)
        {
            check.Error("entryPoints", "is empty; a fish gate needs at least one point (x, z) in the water to leap to.");
            return;
        }
        for (int i = 0; i < entryPoints.Count; i++)
        {
            var p = entryPoints[i];
            if (p is not { Length: 2 } || !float.IsFinite(p[0]) || !float.IsFinite(p[1]))
            {
                check.Error($"entryPoints[{i}]", "needs 2 numbers (x, z).");
                // Goes on to the next point, so one run reports each bad point under its own
                // index.
                continue;
            }
            // Half the size to either side of the centre, with 1 cm of slack for points set right
            // on the edge.
            if (MathF.Abs(p[0] - position[0]) > sizeX / 2 + 0.01f || MathF.Abs(p[1] - position[2]) > sizeZ / 2 + 0.01f)
                check.Error($"entryPoints[{i}]", "lies outside the water; the fish would leap onto dry land.");
        }
    }

    protected internal override GameObject Build(Transform parent)
    {
        var points = new List<Vector3>();
        // Malformed points are left out here, and the others take the pool's height.
        if (entryPoints != null) foreach (var p in entryPoints) if (p is { Length: 2 }) points.Add(new Vector3(p[0], position[1], p[1]));
        return PieceModels.Water(parent, name ?? "Water", Position, yaw, sizeX, sizeZ, points);
    }
}
