using System.Globalization;
using System.Numerics;
using Game.Modeling;
using Game.Setup;
using Platform;

namespace Game.Content.Pieces;

/// <summary>The finish elevator, door towards -z before its <c>yaw</c>; it opens for <c>neededKey</c> keys.</summary>
[Piece("Finish")]
public sealed class FinishPiece : PlacedObject<Finish>
{
    /// <summary>Where the creature stands in front of the door, relative to the elevator.</summary>
    public static readonly Vector3 Entrance = new(0, 0, -2.0f);
    /// <summary>How far inside the floor the door must stand for the creature's body to reach it (m).</summary>
    public const float DoorRoom = 0.55f;

    protected internal override void Describe(PieceFields fields) =>
        fields.Limit("neededKey", 0, 99, "Keys the player must carry for the elevator to open.");

    public int NeededKeys => DesignerValue<int>(nameof(Finish.neededKey)) ?? 0;

    public Vector3 EntrancePoint => Position + Vector3.Transform(Entrance, MathX.Euler(0, yaw, 0));

    protected internal override void Check(PieceCheck check)
    {
        int needed = NeededKeys;
        int keys = check.Count<KeyPiece>();
        if (needed > keys)
            check.Error("neededKey", $"asks for {needed} keys but the level holds {keys}; it could never be won.");
        var e = EntrancePoint;
        if (!check.OnFloor(e.X, e.Z))
            check.Error("position", string.Create(CultureInfo.InvariantCulture, $"puts the elevator's door at ({e.X:0.##}, {e.Z:0.##}), off the floor; the creature could never walk in."));
        // The creature walks to the door with its body on the floor: a door right at the floor's edge
        // stops it half a step short, and the elevator never opens.
        else if (!check.OnFloor(e.X + DoorRoom, e.Z) || !check.OnFloor(e.X - DoorRoom, e.Z) || !check.OnFloor(e.X, e.Z + DoorRoom) || !check.OnFloor(e.X, e.Z - DoorRoom))
            check.Error("position", string.Create(CultureInfo.InvariantCulture, $"puts the elevator's door at ({e.X:0.##}, {e.Z:0.##}), less than {DoorRoom:0.##} m inside the floor's edge; the creature could never reach it. Move the elevator toward the floor."));
    }

    protected internal override GameObject Build(Transform parent)
    {
        var (root, finish, anchor) = Models.FinishElevator(parent, name ?? "Finish", Position, yaw);
        finish.levelText = GameUi.SignLabel(anchor, 64, Models.FinishSignLabelHeight);
        return root;
    }
}
