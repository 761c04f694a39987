using Game.Modeling;
using Platform;

namespace Game.Content.Pieces;

/// <summary>A locked door <c>width</c> wide; a carried key opens it. With <c>darkRoom</c> the key flies only for the bat.</summary>
[Piece("Door")]
public sealed class DoorPiece : PlacedObject<Obstacle>
{
    /// <summary>3.2 m by default: the elephant and the rhino, whose bodies widen the door's posts, pass from 2.8 m.</summary>
    public float width { get; set; } = 3.2f;

    protected internal override void Describe(PieceFields fields) => ObstaclePieces.FixKind(fields, darkRoom: true);

    public bool DarkRoom
    {
        get
        {
            foreach (var (f, v) in values ?? new()) if (f.Name == nameof(Obstacle.darkRoom) && v is true) return true;
            return false;
        }
    }

    protected internal override void Check(PieceCheck check)
    {
        if (!(width >= 1.6f && width <= 8f)) check.Error("width", "must be in 1.6..8 metres, so the creature fits through.");
        // Every door spends one key and the elevator wants its own: a level short of keys leaves a door shut.
        int keys = check.Count<KeyPiece>(), doors = check.Count<DoorPiece>(), needed = 0;
        foreach (var o in check.level.objects) if (o is FinishPiece f) needed = f.NeededKeys;
        if (keys < doors + needed)
            check.Error("position", $"is one of {doors} doors that each spend a key, and the elevator asks for {needed} more, but the level holds {keys} keys; a door would stay locked.");
        if (DarkRoom && !check.level.objects.Exists(o => o is FogPiece))
            check.Error("darkRoom", "is set but the level has no Fog; a dark room needs its fog.");
    }

    protected internal override GameObject Build(Transform parent) =>
        PieceModels.Door(parent, name ?? "Door", Position, yaw, width, DarkRoom);
}
