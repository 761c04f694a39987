namespace Platform;

/// <summary>
/// The interface's five font slots, in the order the design kit numbers its fonts. The backend
/// maps each slot to a shipped font file.
/// </summary>
public enum FontSlot
{
    /// <summary>Heavy display face.</summary>
    HeavyDisplay = 0,
    /// <summary>Rounded face.</summary>
    Rounded = 1,
    /// <summary>Playful face.</summary>
    Playful = 2,
    /// <summary>Bold title face.</summary>
    BoldTitle = 3,
    /// <summary>Plain sans (the only slot with a separate bold).</summary>
    Sans = 4,
}

public enum FontStyle { Normal = 0, Bold = 1, Italic = 2, BoldAndItalic = 3 }

/// <summary>A font of the interface: one of the slots. Shared asset; one instance per slot.</summary>
public sealed class Font : IAsset
{
    public FontSlot slot { get; }
    public string name { get; }

    Font(FontSlot slot) { this.slot = slot; name = slot.ToString(); }

    static readonly Font[] slots =
    {
        new(FontSlot.HeavyDisplay), new(FontSlot.Rounded), new(FontSlot.Playful), new(FontSlot.BoldTitle), new(FontSlot.Sans),
    };

    public static Font Get(FontSlot slot) => slots[(int)slot];

    /// <summary>By slot number 0..4; any other number gives the first slot.</summary>
    public static Font Get(int index) => (uint)index < (uint)slots.Length ? slots[index] : slots[0];

    /// <summary>The font texts use when none is set.</summary>
    public static Font Default => slots[(int)FontSlot.Sans];

    /// <summary>Whether the slot's face is heavy already (a bold style draws it unchanged).</summary>
    public bool isHeavy => slot != FontSlot.Sans;

    public override string ToString() => $"Font({name})";
}
