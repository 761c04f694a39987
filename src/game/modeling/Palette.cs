/*
 * Hands out materials by name from one cache, so two parts that ask for the same name get the same
 * object. Get builds a material on first request from the colour table, then adjusts the few that
 * need transparency, emission or no lighting. Themed asks LevelThemes for a colour and, if there
 * is one, caches a recoloured copy under a combined key; otherwise it falls back to Get. Both work
 * under the same lock, and a change to a returned material shows on everything that wears it.
 */
using Platform;

namespace Game.Modeling;

/// <summary>
/// The game's shared materials: one friendly low-poly palette, so every model builder
/// draws from the same colours and static geometry merges into few batches.
/// </summary>
public static class Palette
{
    /// <summary>
    /// Holds plain names such as "floorA" and themed keys such as "floorA@Canyon" side by side, and
    /// doubles as the lock object. Entries are never removed.
    /// </summary>
    static readonly Dictionary<string, Material> cache = new();

    /// <summary>
    /// The lookup, the building and the storing happen inside one lock, so two threads asking for a
    /// new name cannot end up with two materials.
    /// </summary>
    public static Material Get(string name)
    {
        lock (cache)
        {
            if (cache.TryGetValue(name, out var m)) return m;
            // Names missing from the table start out magenta. Glass, water, the laser beam, the
            // fogs and the gate panel are among them and depend on the switch below for their real
            // colour.
            m = new Material { name = name, color = ColorOf(name) };
            switch (name)
            {
                // An alpha below 1 comes with the transparent flag in these cases; a new
                // see-through material needs both. Water has alpha 1 and stays opaque.
                case "glass": m.color = new Color(0.72f, 0.9f, 1f, 0.38f); m.transparent = true; break;
                case "water": m.color = new Color(0.2f, 0.58f, 0.93f, 1f); break;
                case "laserBeam": m.unlit = true; m.transparent = true; m.color = new Color(1f, 0.25f, 0.3f, 0.95f); break;
                // These two keep their table colour and gain only emission, so they still need an
                // entry in ColorOf.
                case "laserGlow": case "portalGlow": m.SetFloat("_Emission", 0.85f); break;
                // Double-sided, as are the fog's sides: opposite sides of the room use quads with
                // the same rotation, so one of each pair is seen from behind.
                case "fog": m.color = new Color(0.05f, 0.04f, 0.12f, 0.97f); m.transparent = true; m.unlit = true; m.doubleSided = true; break;
                case "fogSide": m.color = new Color(0.05f, 0.04f, 0.12f, 0.92f); m.transparent = true; m.unlit = true; m.doubleSided = true; break;
                case "fogFloor": m.color = new Color(0.03f, 0.03f, 0.09f, 0.86f); m.transparent = true; m.unlit = true; break;
                case "fogSight": m.color = new Color(0.62f, 0.7f, 1f, 0.3f); m.transparent = true; m.unlit = true; break;
                case "portalPanel": m.color = new Color(0.55f, 0.4f, 0.95f, 1f); break;
            }
            cache[name] = m;
            return m;
        }
    }

    /// <summary>A themed material's copy for one theme, shared by every level of that theme.</summary>
    public static Material Themed(string name, LevelTheme theme)
    {
        // Meadow, and names that a theme does not list, have no colour of their own and share the
        // base material instead of getting a copy.
        if (LevelThemes.ColourOf(theme, name) is not { } colour) return Get(name);
        string key = name + "@" + theme;
        lock (cache)
        {
            if (cache.TryGetValue(key, out var m)) return m;
            // Get takes the same lock again here, which is allowed because a C# lock is re-entrant
            // for its thread. The copy keeps the plain name, not the key, because
            // LevelThemes.Apply finds themed parts by material name; a part already in one theme
            // can thus be moved to another.
            m = new Material(Get(name)) { name = name, color = colour };
            cache[key] = m;
            return m;
        }
    }

    /// <summary>
    /// Splits 0xRRGGBB into channels from 0 to 1 with alpha 1: 0x9FD8A4 gives 159, 216 and 164, or
    /// about 0.62, 0.85 and 0.64. Bits above the lower 24 are ignored.
    /// </summary>
    static Color Hex(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);

    /// <summary>
    /// The match is exact and case-sensitive. An unknown name does not throw but returns magenta,
    /// so a misspelt material shows up in the scene.
    /// </summary>
    static Color ColorOf(string name) => name switch
    {
        "floorA" => Hex(0x9FD8A4),
        "floorB" => Hex(0x8CCB93),
        "floorEdge" => Hex(0x6FAF7A),
        "wall" => Hex(0xF3E6CF),
        "wallTop" => Hex(0xFFF6E6),
        "creature" => Hex(0x5EC8E5),
        "creatureBelly" => Hex(0xBDEFF7),
        "eyeWhite" => Hex(0xFFFFFF),
        "eyePupil" => Hex(0x23303B),
        "feet" => Hex(0x2F8FB0),
        "cheek" => Hex(0xFF9AA8),
        "coin" => Hex(0xFFC83D),
        "coinRim" => Hex(0xE9A21F),
        "key" => Hex(0xFFB02E),
        "elevator" => Hex(0xB9C4D6),
        "elevatorDark" => Hex(0x6B7A93),
        "elevatorDoor" => Hex(0xDDE4EE),
        "elevatorLamp" => Hex(0xFFE27A),
        "startElevator" => Hex(0xA5B3C9),
        "bullet" => Hex(0x30343C),
        "bird" => Hex(0xFFD23F),
        "birdBreast" => Hex(0xFFF1B0),
        "birdWing" => Hex(0xF29A2E),
        "birdTip" => Hex(0xD9572B),
        "beak" => Hex(0xFF7B1C),
        "hedgehog" => Hex(0x8A5A3B),
        "hedgehogFace" => Hex(0xF1D3A8),
        "quill" => Hex(0x4A2F22),
        "quillTip" => Hex(0x6E4630),
        "snake" => Hex(0x4CC259),
        "snakeBand" => Hex(0x2E8F45),
        "snakeBelly" => Hex(0xD9F2A0),
        "tongue" => Hex(0xE8324A),
        "kangaroo" => Hex(0xD98A4E),
        "kangarooBelly" => Hex(0xF4D2A6),
        "kangarooFoot" => Hex(0x9C5A30),
        "fish" => Hex(0xFF7A1A),
        "fishBand" => Hex(0xFFFFFF),
        "fishFin" => Hex(0xE0441B),
        "bat" => Hex(0x4B3A6B),
        "batBelly" => Hex(0x8A76A8),
        "batInside" => Hex(0xE58FB0),
        "batWing" => Hex(0x2E2344),
        "elephant" => Hex(0x9AA8BC),
        "elephantEar" => Hex(0xC8A0B4),
        "tusk" => Hex(0xFFF8E8),
        "shell" => Hex(0x3E9A4A),
        "shellRim" => Hex(0xC9B27A),
        "shellPlate" => Hex(0x2C6E36),
        "turtleSkin" => Hex(0xA8D96A),
        "chameleon" => Hex(0x7ED957),
        "chameleonCrest" => Hex(0xFFB23E),
        "chameleonHead" => Hex(0x5CC9A0),
        "rhino" => Hex(0xA8876B),
        "rhinoDark" => Hex(0x7A5E4A),
        "horn" => Hex(0xF2E6CE),
        "portalStone" => Hex(0xC9B8E8),
        "portalStoneDark" => Hex(0x8E78C2),
        "portalGlow" => Hex(0x7FF3FF),
        "portalPad" => Hex(0xB59CFF),
        "obstacleWall" => Hex(0xE8C9A0),
        "obstacleWallTop" => Hex(0xF7E3C4),
        "glassFrame" => Hex(0x9FB4C8),
        "brick" => Hex(0xD0684A),
        "brickLight" => Hex(0xE58A62),
        "waterDeep" => Hex(0x1E5C9E),
        "waterBank" => Hex(0xE9DDB5),
        "laserPost" => Hex(0x474E5C),
        "laserGlow" => Hex(0xFF4A4A),
        "doorFrame" => Hex(0x8A6A4E),
        "door" => Hex(0xB98A5E),
        "doorDark" => Hex(0x3D3356),
        "jumpPad" => Hex(0xFFE08A),
        "jumpArrow" => Hex(0xF29A2E),
        "chameleonSkin" => Hex(0xFFFFFF),
        "chameleonSkinCrest" => Hex(0xF4F4F4),
        "guardSkin" => Hex(0xF6CFA8),
        "guardOlive" => Hex(0x7D9A55),
        "guardOliveDark" => Hex(0x566E3A),
        "guardNavy" => Hex(0x4D6FA8),
        "guardNavyDark" => Hex(0x33497A),
        "guardMaroon" => Hex(0xB2545E),
        "guardMaroonDark" => Hex(0x7E3541),
        "guardSteel" => Hex(0xA9B4C4),
        "guardSteelDark" => Hex(0x6C7789),
        "guardBlack" => Hex(0x2E2F38),
        "guardVisor" => Hex(0x5FE3F0),
        "gunDark" => Hex(0x3A3F4B),
        "gunWood" => Hex(0xA8703F),
        "gunOrange" => Hex(0xF08A3C),
        "gunTeal" => Hex(0x3FB8A8),
        "shield" => Hex(0xC9D6E8),
        "towerWood" => Hex(0xB98A5A),
        "towerDark" => Hex(0x6E5138),
        "towerRoof" => Hex(0xD9634E),
        "hint" => Hex(0xFFFFFF),
        "hintDanger" => Hex(0xFFC93C),
        "hintInk" => Hex(0x2D3A4A),
        _ => Hex(0xFF00FF),
    };
}
