using Game.Modeling;
using Platform;
using static GlobalSettings;

namespace Game.Content.Pieces;

/// <summary>A gate that swaps forms with the player; <c>animal</c> is the form it offers first.</summary>
[Piece("Portal")]
public sealed class PortalPiece : PlacedObject<Portal>
{
    protected internal override void Describe(PieceFields fields) => fields
        .Rename("type", "animal")
        .Limit("lookSpeed", 0, 100, "How fast the animal inside turns to face the player (per second).");

    public Animals? Animal
    {
        get
        {
            foreach (var (f, v) in values ?? new()) if (f.Name == nameof(Portal.type) && v is Animals a) return a;
            return null;
        }
    }

    protected internal override void Check(PieceCheck check)
    {
        var animal = Animal;
        if (animal == null)
        {
            check.Error("animal", "is missing; a gate offers one animal (one of " + string.Join(", ", Enum.GetNames<Animals>()) + ").");
            return;
        }
        if (!check.OnFloor(position[0], position[2]))
            check.Error("position", "is not above a floor tile, so the gate could never be walked through.");
        if (animal == Animals.Fish)
        {
            // The fish leaps from the gate into the nearest water; with none in reach it would be stranded.
            bool near = false;
            foreach (var o in check.level.objects)
                if (o is WaterPiece w && (w.Position - Position).LengthSquared() < 10000f && w.entryPoints is { Count: > 0 }) near = true;
            if (!near) check.Error("animal", "is Fish but no water with entry points lies within 100 m of the gate.");
        }
    }

    protected internal override GameObject Build(Transform parent) =>
        PieceModels.Portal(parent, name ?? "Portal", Position, yaw, Animal ?? Animals.Normal);
}
