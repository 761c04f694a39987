using Game.Modeling;
using Platform;

namespace Game.Content.Pieces;

/// <summary>A glass pane across the way: blocks like a wall, but the way beyond stays in sight.</summary>
[Piece("Glass")]
public sealed class GlassPiece : PlacedObject<Obstacle>
{
    public float length { get; set; } = 4f;

    protected internal override void Describe(PieceFields fields) => ObstaclePieces.FixKind(fields, darkRoom: false);

    protected internal override void Check(PieceCheck check) => ObstaclePieces.CheckLength(check, length);

    protected internal override GameObject Build(Transform parent) =>
        PieceModels.Wall(parent, name ?? "Glass", Position, yaw, length, glass: true);
}
