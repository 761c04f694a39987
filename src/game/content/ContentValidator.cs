using static GlobalSettings;

namespace Game.Content;

/// <summary>
/// Checks what the game relies on later, so a broken file is refused at load with the file,
/// object and field named instead of failing in the middle of a level.
/// </summary>
public static class ContentValidator
{
    /// <summary>Object types a level file may place.</summary>
    public static readonly string[] KnownTypes = { "Ground", "Coin", "Key", "Finish" };

    public static void CheckSettings(string file, GameSettingsData s, List<string> errors)
    {
        bool hasNormal = false;
        for (int i = 0; i < s.animalSpecs.Count; i++)
        {
            var a = s.animalSpecs[i];
            if (a.type == Animals.Normal) hasNormal = true;
            if (!(a.speed > 0)) errors.Add($"{file}: animalSpecs[{i}] ({a.type}): field 'speed' must be above 0, is {a.speed}.");
        }
        if (!hasNormal) errors.Add($"{file}: field 'animalSpecs' has no entry for Normal; the creature would have no walking speed.");
        foreach (CameraTypes t in Enum.GetValues<CameraTypes>())
            if (!s.cameraViews.Exists(v => v.type == t)) errors.Add($"{file}: field 'cameraViews' has no {t} view.");
        for (int i = 0; i < s.cameraViews.Count; i++)
        {
            var v = s.cameraViews[i];
            if (v.position is not { Length: 3 }) errors.Add($"{file}: cameraViews[{i}] ({v.type}): field 'position' needs 3 numbers.");
            if (v.rotation is not { Length: 3 }) errors.Add($"{file}: cameraViews[{i}] ({v.type}): field 'rotation' needs 3 numbers.");
        }
        if (s.playerHealth < 1) errors.Add($"{file}: field 'playerHealth' must be at least 1, is {s.playerHealth}.");
        if (s.joystickDistance < 0 || s.joystickDistance >= 1) errors.Add($"{file}: field 'joystickDistance' must be in 0..1, is {s.joystickDistance}.");
        if (s.bulletPool < 0) errors.Add($"{file}: field 'bulletPool' must not be negative.");
        if (s.alertTextPool < 0) errors.Add($"{file}: field 'alertTextPool' must not be negative.");
        foreach (var (name, value) in new[] { ("targetedColor", s.targetedColor), ("warningColor", s.warningColor), ("scanColor", s.scanColor) })
            if (!Platform.Color.TryParseHex(value, out _)) errors.Add($"{file}: field '{name}' must be a colour like \"#rrggbb\" or \"#rrggbbaa\", is \"{value}\".");
    }

    public static void CheckLevel(string file, LevelData level, List<string> errors)
    {
        int finishes = 0;
        bool originCovered = false;
        for (int i = 0; i < level.objects.Count; i++)
        {
            var o = level.objects[i];
            string who = $"{file}: objects[{i}] ({(string.IsNullOrEmpty(o.type) ? "no type" : o.type)}{(o.name != null ? " '" + o.name + "'" : "")})";
            if (Array.IndexOf(KnownTypes, o.type) < 0)
            {
                errors.Add($"{who}: field 'type' is unknown; expected one of {string.Join(", ", KnownTypes)}.");
                continue;
            }
            if (o.position is not { Length: 3 } || Array.Exists(o.position, float.IsNaN))
            {
                errors.Add($"{who}: field 'position' needs 3 numbers.");
                continue;
            }
            switch (o.type)
            {
                case "Finish":
                    finishes++;
                    if (o.neededKey < 0) errors.Add($"{who}: field 'neededKey' must not be negative.");
                    break;
                case "Ground":
                    var size = GroundSize(o);
                    if (o.size != null && (o.size.Length != 2 || !(o.size[0] > 0) || !(o.size[1] > 0)))
                        errors.Add($"{who}: field 'size' needs 2 positive numbers (x, z).");
                    if (!Enum.IsDefined(o.layout)) errors.Add($"{who}: field 'layout' is not a floor layout.");
                    if (o.layout != Grounds.Jump && MathF.Abs(o.position[1]) < 0.01f
                        && MathF.Abs(o.position[0]) <= size.x / 2 && MathF.Abs(o.position[2]) <= size.z / 2)
                        originCovered = true;
                    break;
            }
        }
        if (finishes == 0) errors.Add($"{file}: the level has no Finish; it could never be won.");
        if (finishes > 1) errors.Add($"{file}: the level has {finishes} Finish objects; a level has one elevator.");
        if (!originCovered) errors.Add($"{file}: no floor tile covers the start point at the origin (0, 0, 0), where the creature steps out of the start elevator.");
        for (int i = 0; i < level.route.Count; i++)
            if (level.route[i] is not { Length: 2 }) errors.Add($"{file}: route[{i}] needs 2 numbers (x, z).");
        if (level.route.Count == 0) errors.Add($"{file}: field 'route' is empty; every shipped level carries a route for the autoplay bot.");
    }

    public static (float x, float z) GroundSize(PlacedObject o) =>
        o.size is { Length: 2 } s ? (s[0], s[1]) : (4f, 4f);
}
