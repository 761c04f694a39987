/*
 * Puts a key into the level: the position has to lie over a floor tile, and Build makes the
 * collectable model there.
 */
using Game.Modeling;
using Platform;
using static GlobalSettings;

namespace Game.Content.Pieces;

/// <summary>A key; the finish elevator opens once the player carries its <c>neededKey</c>.</summary>
[Piece("Key")]
public sealed class KeyPiece : PlacedObject<Collectable>
{
    /// <summary>
    /// The type is no choice for the level file, because Build passes Collectables.Key itself.
    /// </summary>
    protected internal override void Describe(PieceFields fields) => fields.Fixed("type");

    protected internal override void Check(PieceCheck check)
    {
        if (!check.OnFloor(position[0], position[2]))
            check.Error("position", "is not above a floor tile, so the key could never be picked up.");
    }

    protected internal override GameObject Build(Transform parent) =>
        Models.CollectableItem(parent, name ?? "Key", Position, Collectables.Key);
}
