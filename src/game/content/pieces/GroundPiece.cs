using Game.Modeling;
using Platform;

namespace Game.Content.Pieces;

/// <summary>A floor tile; <c>layout</c> picks its walls.</summary>
[Piece("Ground")]
public sealed class GroundPiece : PlacedObject<Ground>
{
    public const float DefaultSize = 4f;
    /// <summary>Size on the floor (x, z) in metres; 4 x 4 when left out.</summary>
    public float[]? size { get; set; }

    public float sizeX => size is { Length: 2 } s ? s[0] : DefaultSize;
    public float sizeZ => size is { Length: 2 } s ? s[1] : DefaultSize;
    /// <summary>The jump layout has a gap instead of a floor.</summary>
    public bool walkable => DesignerValue<GlobalSettings.Grounds>(nameof(Ground.type)) != GlobalSettings.Grounds.Jump;

    protected internal override void Describe(PieceFields fields) => fields.Rename("type", "layout");

    protected internal override void Check(PieceCheck check)
    {
        if (size != null && (size.Length != 2 || !(size[0] >= 0.5f && size[0] <= 64f) || !(size[1] >= 0.5f && size[1] <= 64f)))
            check.Error("size", "needs 2 numbers (x, z), each in 0.5..64.");
    }

    protected internal override GameObject Build(Transform parent)
    {
        // Checker the tiles so the floor reads as a grid.
        int parity = ((int)MathF.Round(position[0] / 4f) + (int)MathF.Round(position[2] / 4f)) & 1;
        return Models.GroundTile(parent, name ?? "Ground", Position, yaw, sizeX, sizeZ, parity);
    }
}
