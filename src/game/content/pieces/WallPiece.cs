using Game.Modeling;
using Platform;

namespace Game.Content.Pieces;

/// <summary>A solid wall across the way, <c>length</c> metres along its x; only the bird flies over it, the kangaroo jumps it.</summary>
[Piece("Wall")]
public sealed class WallPiece : PlacedObject<Obstacle>
{
    public float length { get; set; } = 4f;

    protected internal override void Describe(PieceFields fields) => ObstaclePieces.FixKind(fields, darkRoom: false);

    protected internal override void Check(PieceCheck check) => ObstaclePieces.CheckLength(check, length);

    protected internal override GameObject Build(Transform parent) =>
        PieceModels.Wall(parent, name ?? "Wall", Position, yaw, length, glass: false);
}
