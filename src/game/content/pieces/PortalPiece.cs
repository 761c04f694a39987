/*
 * Describes a gate in a level file, checks it and builds it. Check first needs the animal, then
 * tests the gate's own place, its water point, its distance from other gates and, for the fish,
 * water in reach. Build makes the model and ties the water point to its Portal component. Both
 * read the form through Animal, which looks it up in the values set for the Portal.
 */
using Game.Modeling;
using Platform;
using static GlobalSettings;

namespace Game.Content.Pieces;

/// <summary>A gate that swaps forms with the player; <c>animal</c> is the form it offers first.</summary>
[Piece("Portal")]
public sealed class PortalPiece : PlacedObject<Portal>
{
    /// <summary>Where a fish taken at this gate leaps into the water (x, z); a gate that starts as the fish finds its own.</summary>
    public float[]? closestWaterPoint { get; set; }

    protected internal override void Describe(PieceFields fields) => fields
        .Rename("type", "animal")
        .Limit("lookSpeed", 0, 100, "How fast the animal inside turns to face the player (per second).");

    /// <summary>
    /// Null when no value for the Portal's type was set. Check reports that, and Build falls back
    /// to Normal.
    /// </summary>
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
        if (closestWaterPoint != null)
        {
            // The shape is tested first, so that the search over the pools can read both numbers.
            if (closestWaterPoint is not { Length: 2 } w || !float.IsFinite(w[0]) || !float.IsFinite(w[1]))
                check.Error("closestWaterPoint", "needs 2 numbers (x, z): where a fish taken here leaps into the water.");
            else if (!check.level.objects.Exists(o => o is WaterPiece p && MathF.Abs(w[0] - p.position[0]) <= p.sizeX / 2 && MathF.Abs(w[1] - p.position[2]) <= p.sizeZ / 2))
                check.Error("closestWaterPoint", "lies outside every water; the fish would leap onto dry land.");
        }
        // Two gates the creature can touch at once would swap twice in one step.
        var area = new Planning.Footprint(position[0], position[2], 0.8f + Planning.LevelPlanner.BodyRadius, 0.35f + Planning.LevelPlanner.BodyRadius, yaw);
        // The loop ends at this gate, so it meets only gates listed before it, and an overlapping
        // pair is reported once, on the later one. In a sandbox it ends at once.
        for (int i = 0; i < check.level.objects.Count; i++)
        {
            var o = check.level.objects[i];
            if (ReferenceEquals(o, this) || check.sandbox) break;
            // Each gate is taken as 1.3 by 0.85 m in half sizes, so two with the same yaw touch at
            // 2.6 m side by side and at 1.7 m front to back.
            if (o is PortalPiece other && area.DistanceTo(new Planning.Footprint(other.position[0], other.position[2], 0.8f + Planning.LevelPlanner.BodyRadius, 0.35f + Planning.LevelPlanner.BodyRadius, other.yaw)) <= 0f)
                check.Error("position", string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"puts the gate on top of the gate objects[{i}] at ({other.position[0]:0.##}, {other.position[2]:0.##}); the creature would walk into both at once. Keep gates 2.6 m apart side by side, 1.7 m front to back."));
        }
        if (animal == Animals.Fish)
        {
            // The fish leaps from the gate into the nearest water; with none in reach it would be stranded.
            bool near = false;
            // The distance is compared squared: 10000 stands for 100 m.
            foreach (var o in check.level.objects)
                if (o is WaterPiece w && (w.Position - Position).LengthSquared() < 10000f && w.entryPoints is { Count: > 0 }) near = true;
            if (!near) check.Error("animal", "is Fish but no water with entry points lies within 100 m of the gate.");
        }
    }

    protected internal override GameObject Build(Transform parent)
    {
        var root = PieceModels.Portal(parent, name ?? "Portal", Position, yaw, Animal ?? Animals.Normal);
        if (closestWaterPoint is { Length: 2 } w)
        {
            // The component takes a transform, so the two numbers become a child object at the
            // gate's height.
            var point = new GameObject("WaterPoint", root.transform);
            point.transform.position = new System.Numerics.Vector3(w[0], position[1], w[1]);
            root.GetComponent<Portal>()!.closestWaterPoint = point.transform;
        }
        return root;
    }
}
