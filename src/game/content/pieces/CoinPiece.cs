/*
 * Places a coin, keeping the Collectable's type out of the file's reach because Build already
 * chooses Collectables.Coin and a designer value would overwrite it.
 */
using Game.Modeling;
using Platform;
using static GlobalSettings;

namespace Game.Content.Pieces;

/// <summary>A coin to collect.</summary>
[Piece("Coin")]
public sealed class CoinPiece : PlacedObject<Collectable>
{
    protected internal override void Describe(PieceFields fields) => fields.Fixed("type");

    protected internal override GameObject Build(Transform parent) =>
        Models.CollectableItem(parent, name ?? "Coin", Position, Collectables.Coin);
}
