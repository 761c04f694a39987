using System.Globalization;
using System.Numerics;
using Game.Modeling;
using Platform;
using static GlobalSettings;

namespace Game.Content.Pieces;

/// <summary>
/// An armed guard wearing <c>body</c> and holding <c>gun</c>. With <c>wander</c> it patrols the
/// loop of <c>points</c> (x, z); otherwise it stands and turns from one look point to the next.
/// </summary>
[Piece("Guard")]
public sealed class GuardPiece : PlacedObject<Enemy>
{
    /// <summary>Patrol or look points (x, z) on the floor.</summary>
    public List<float[]>? points { get; set; }

    protected internal override void Describe(PieceFields fields) => fields
        .Rename("type", "body")
        .Rename("gunType", "gun")
        .Fixed("canMove").Fixed("hasTarget").Fixed("dead").Fixed("isTargeted").Fixed("hasText").Fixed("usingShield")
        .Limit("speed", 0, 20, "Walking speed on patrol (m/s).")
        .Limit("aimSpeed", 0, 100, "How fast the guard turns to what it faces (share of the way per second).")
        .Limit("waitTimeBeforeMoveAgain", 0, 60, "Pause at each patrol point (s).")
        .Limit("stopDistance", 0.01, 100, "Squared distance at which a patrol point counts as reached (m²).")
        .Limit("attackDelay", 0, 10, "Seconds from the alert to the first shot's pose.")
        .Limit("deathScale", 0.1, 5, "Width of the body flattened by a smash.");

    public bool Wanders => DesignerValue<bool>(nameof(Enemy.wander)) ?? false;

    public IReadOnlyList<Vector3> Points()
    {
        var list = new List<Vector3>();
        if (points != null) foreach (var p in points) if (p is { Length: 2 }) list.Add(new Vector3(p[0], 0, p[1]));
        return list;
    }

    protected internal override void Check(PieceCheck check)
    {
        if (DesignerValue<Enemies>(nameof(Enemy.type)) == null)
            check.Error("body", "is missing; a guard wears one of " + string.Join(", ", Enum.GetNames<Enemies>()) + ".");
        if (DesignerValue<Guns>(nameof(Enemy.gunType)) == null)
            check.Error("gun", "is missing; a guard holds one of " + string.Join(", ", Enum.GetNames<Guns>()) + ".");
        if (!check.OnFloor(position[0], position[2]))
            check.Error("position", "is not above a floor tile.");
        int n = points?.Count ?? 0;
        if (Wanders && n < 2)
            check.Error("points", $"has {n} point{(n == 1 ? "" : "s")}; a patrol needs at least 2.");
        else if (n == 0)
            check.Error("points", "is empty; a standing guard needs at least one point to look at.");
        for (int i = 0; i < n; i++)
        {
            var p = points![i];
            if (p is not { Length: 2 } || !float.IsFinite(p[0]) || !float.IsFinite(p[1]))
                check.Error("points", $"[{i}] needs 2 numbers (x, z).");
            else if (Wanders && !check.OnFloor(p[0], p[1]))
                check.Error("points", string.Create(CultureInfo.InvariantCulture, $"[{i}] ({p[0]:0.##}, {p[1]:0.##}) is off the floor; the guard could never walk there."));
        }
    }

    protected internal override GameObject Build(Transform parent) =>
        GuardModels.Guard(parent, name ?? "Guard", Position, yaw, Points()).gameObject;
}
