using Game.Modeling;
using Platform;

namespace Game.Content.Pieces;

/// <summary>The dark room's fog over <c>size</c> (x, z): it closes the room to every form but the bat.</summary>
[Piece("Fog")]
public sealed class FogPiece : PlacedObject<Fog>
{
    public float[]? size { get; set; }

    public float sizeX => size is { Length: 2 } s ? s[0] : 4f;
    public float sizeZ => size is { Length: 2 } s ? s[1] : 4f;

    // The room's size comes from the record.
    protected internal override void Describe(PieceFields fields) => fields.Fixed("halfSize");

    protected internal override void Check(PieceCheck check)
    {
        if (size != null && (size.Length != 2 || !(size[0] >= 1f && size[0] <= 64f) || !(size[1] >= 1f && size[1] <= 64f)))
            check.Error("size", "needs 2 numbers (x, z), each in 1..64.");
        if (check.Count<FogPiece>() > 1) check.Error("type", "appears more than once; a level has one dark room fog.");
    }

    protected internal override GameObject Build(Transform parent) =>
        PieceModels.Fog(parent, name ?? "Fog", Position, yaw, sizeX, sizeZ);
}
