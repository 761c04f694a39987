/*
 * Places a breakable wall whose length goes to the model builder, while its other settings land on
 * the Obstacle component after the build.
 */
using Game.Modeling;
using Platform;

namespace Game.Content.Pieces;

/// <summary>A brick wall the elephant and the rhino break through.</summary>
[Piece("Breakable")]
public sealed class BreakablePiece : PlacedObject<Obstacle>
{
    /// <summary>
    /// A record property, so designer limits don't cover it; Check must.
    /// </summary>
    public float length { get; set; } = 4f;

    protected internal override void Describe(PieceFields fields) => ObstaclePieces.FixKind(fields, darkRoom: false);

    protected internal override void Check(PieceCheck check) => ObstaclePieces.CheckLength(check, length);

    protected internal override GameObject Build(Transform parent) =>
        PieceModels.Breakable(parent, name ?? "Breakable", Position, yaw, length);
}
