/*
 * Puts a jump marker into the level: Check reports a landing that is malformed or off the floor,
 * then a marker that is off the floor itself, and Build hands both points to the model.
 */
using System.Numerics;
using Game.Modeling;
using Platform;

namespace Game.Content.Pieces;

/// <summary>A jump marker: the kangaroo that steps on it jumps to <c>landing</c> (x, z).</summary>
[Piece("Jump")]
public sealed class JumpPiece : PlacedObject<Component>
{
    public float[]? landing { get; set; }

    protected internal override void Check(PieceCheck check)
    {
        if (landing is not { Length: 2 } l || !float.IsFinite(l[0]) || !float.IsFinite(l[1]))
        {
            check.Error("landing", "needs 2 numbers (x, z): where the kangaroo lands.");
            return;
        }
        if (!check.OnFloor(l[0], l[1])) check.Error("landing", "is not above a floor tile; the kangaroo would land in the void.");
        if (!check.OnFloor(position[0], position[2])) check.Error("position", "is not above a floor tile.");
    }

    protected internal override GameObject Build(Transform parent)
    {
        // A landing that is missing or not two numbers falls back to the marker's own position; a
        // valid one takes the marker's height.
        var l = landing is { Length: 2 } p ? new Vector3(p[0], position[1], p[1]) : Position;
        return PieceModels.JumpMarker(parent, name ?? "Jump", Position, l);
    }
}
