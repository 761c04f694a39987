using Platform;

namespace Game.Modeling;

/// <summary>
/// The game's shared materials: one friendly low-poly palette, so every model builder
/// draws from the same colours and static geometry merges into few batches.
/// </summary>
public static class Palette
{
    static readonly Dictionary<string, Material> cache = new();

    public static Material Get(string name)
    {
        lock (cache)
        {
            if (cache.TryGetValue(name, out var m)) return m;
            m = new Material { name = name, color = ColorOf(name) };
            cache[name] = m;
            return m;
        }
    }

    static Color Hex(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);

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
        _ => Hex(0xFF00FF),
    };
}
