using Game.Modeling;
using Platform;

namespace Game.Content.Pieces;

/// <summary>A laser fence <c>length</c> wide and <c>depth</c> deep with <c>beams</c> beams a row; it burns all but the snake and the bird.</summary>
[Piece("Laser")]
public sealed class LaserPiece : PlacedObject<Obstacle>
{
    public float length { get; set; } = 4f;
    public float depth { get; set; }
    public int beams { get; set; }

    protected internal override void Describe(PieceFields fields) => ObstaclePieces.FixKind(fields, darkRoom: false);

    protected internal override void Check(PieceCheck check)
    {
        ObstaclePieces.CheckLength(check, length);
        if (beams < 1 || beams > 6) check.Error("beams", $"must be 1..6 beams a row, is {beams}; a laser without beams burns nothing.");
        if (!(depth >= 0 && depth <= 32)) check.Error("depth", "must be in 0..32 metres.");
    }

    protected internal override GameObject Build(Transform parent) =>
        PieceModels.Laser(parent, name ?? "Laser", Position, yaw, length, depth, Math.Clamp(beams, 1, 6));
}
