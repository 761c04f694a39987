using System.Collections.Generic;
using System.Runtime.CompilerServices;

namespace Platform;

/// <summary>An entry of a variant list that names its own enumeration value.</summary>
public interface IVariantChild<TEnum> where TEnum : struct, Enum
{
    TEnum variant { get; }
    GameObject? variantObject { get; }
}

/// <summary>
/// One child per value of an enumeration, only the current one shown (forms, obstacle kinds,
/// guard bodies and guns, design versions). Two shapes of list: by position (entry i belongs
/// to the value numbered i) or entries that name their value. <see cref="Missing{TEnum}(IReadOnlyList{GameObject?})"/>
/// lists the values without a child, so content checks can refuse such an object.
/// </summary>
public static class VariantChildren
{
    /// <summary>Shows entry number <paramref name="current"/> and hides every other; returns the shown one, or null when it has no child.</summary>
    public static GameObject? Show<TEnum>(IReadOnlyList<GameObject?> children, TEnum current) where TEnum : struct, Enum
    {
        int index = ToIndex(current);
        GameObject? shown = null;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c == null) continue;
            bool on = i == index;
            c.SetActive(on);
            if (on) shown = c;
        }
        return shown;
    }

    /// <summary>Shows the first entry naming <paramref name="current"/> and hides every other; returns it, or null when no entry names it.</summary>
    public static TEntry? Show<TEntry, TEnum>(IReadOnlyList<TEntry> entries, TEnum current)
        where TEntry : class, IVariantChild<TEnum> where TEnum : struct, Enum
    {
        var eq = EqualityComparer<TEnum>.Default;
        TEntry? shown = null;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            var go = e?.variantObject;
            if (go == null) continue;
            bool on = shown == null && eq.Equals(e!.variant, current);
            go.SetActive(on);
            if (on) shown = e;
        }
        return shown;
    }

    /// <summary>The values of <typeparamref name="TEnum"/> that have no child in a list by position.</summary>
    public static List<TEnum> Missing<TEnum>(IReadOnlyList<GameObject?> children) where TEnum : struct, Enum
    {
        var missing = new List<TEnum>();
        foreach (var v in Values<TEnum>.all)
        {
            int i = ToIndex(v);
            if (i < 0 || i >= children.Count || children[i] == null) missing.Add(v);
        }
        return missing;
    }

    /// <summary>The values of <typeparamref name="TEnum"/> that no entry with a child names.</summary>
    public static List<TEnum> Missing<TEntry, TEnum>(IReadOnlyList<TEntry> entries)
        where TEntry : class, IVariantChild<TEnum> where TEnum : struct, Enum
    {
        var eq = EqualityComparer<TEnum>.Default;
        var missing = new List<TEnum>();
        foreach (var v in Values<TEnum>.all)
        {
            bool found = false;
            for (int i = 0; i < entries.Count && !found; i++)
                found = entries[i]?.variantObject != null && eq.Equals(entries[i].variant, v);
            if (!found) missing.Add(v);
        }
        return missing;
    }

    /// <summary>"" when every value has its child, else a sentence naming the missing ones.</summary>
    public static string Describe<TEnum>(List<TEnum> missing) where TEnum : struct, Enum =>
        missing.Count == 0 ? "" : $"no child for {string.Join(", ", missing)} of {typeof(TEnum).Name}";

    static int ToIndex<TEnum>(TEnum value) where TEnum : struct, Enum =>
        Unsafe.SizeOf<TEnum>() switch
        {
            1 => Unsafe.As<TEnum, byte>(ref value),
            2 => Unsafe.As<TEnum, short>(ref value),
            4 => Unsafe.As<TEnum, int>(ref value),
            _ => (int)Unsafe.As<TEnum, long>(ref value),
        };

    static class Values<TEnum> where TEnum : struct, Enum
    {
        public static readonly TEnum[] all = Enum.GetValues<TEnum>();
    }
}
