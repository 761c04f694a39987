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
        if ((!Wanders && n > 0) || (Wanders && n >= 2))
            if (CoversStart() is { } pose)
                check.Error("points", $"turn the guard's cone over the start point at the origin ({pose}); the creature would be seen before it could move. Move the guard or its points away.");
        for (int i = 0; i < n; i++)
        {
            var p = points![i];
            if (p is not { Length: 2 } || !float.IsFinite(p[0]) || !float.IsFinite(p[1]))
                check.Error("points", $"[{i}] needs 2 numbers (x, z).");
            else if (Wanders && !check.OnFloor(p[0], p[1]))
                check.Error("points", string.Create(CultureInfo.InvariantCulture, $"[{i}] ({p[0]:0.##}, {p[1]:0.##}) is off the floor; the guard could never walk there."));
        }
    }

    /// <summary>Where the cone would cover the creature standing at the origin, ignoring walls; null when it never does.</summary>
    string? CoversStart()
    {
        var gun = GunTable.Of(DesignerValue<Guns>(nameof(Enemy.gunType)) ?? Guns.Gun1);
        var pts = Points();
        if (!Wanders)
        {
            // A standing guard turns from its placed facing to each look point in turn.
            float a = yaw * MathX.Deg2Rad;
            if (Sees(gun, Position, new Vector3(MathF.Sin(a), 0, MathF.Cos(a)))) return "as placed";
            for (int i = 0; i < pts.Count; i++)
                if (Sees(gun, Position, pts[i] - Position)) return $"looking at point {i}";
            return null;
        }
        // A patrol walks from its place to each point in turn, facing the way it goes.
        var from = Position;
        for (int i = 0; i <= pts.Count; i++)
        {
            var to = pts[(i + 1) % pts.Count];
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(from, to) / 0.5f));
            for (int s = 0; s <= steps; s++)
                if (Sees(gun, Vector3.Lerp(from, to, s / (float)steps), to - from)) return $"walking to point {(i + 1) % pts.Count}";
            from = to;
        }
        return null;
    }

    /// <summary>Whether a cone at <paramref name="at"/> facing <paramref name="facing"/> reaches any part of a creature at the origin.</summary>
    static bool Sees(GunTable.Gun gun, Vector3 at, Vector3 facing)
    {
        const float creature = 0.5f;
        var to = new Vector2(-at.X, -at.Z);
        float dist = to.Length();
        if (dist < creature) return true;
        if (dist > gun.radius + creature) return false;
        var f = new Vector2(facing.X, facing.Z);
        if (f.LengthSquared() < 1e-6f) return false;
        float cos = Vector2.Dot(Vector2.Normalize(f), to / dist);
        float angle = MathF.Acos(Math.Clamp(cos, -1f, 1f)) * MathX.Rad2Deg;
        return angle < gun.angle / 2f + MathF.Asin(MathF.Min(1f, creature / dist)) * MathX.Rad2Deg;
    }

    protected internal override GameObject Build(Transform parent) =>
        GuardModels.Guard(parent, name ?? "Guard", Position, yaw, Points()).gameObject;
}
