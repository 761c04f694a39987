/*
 * Uses reflection to compare the mutable static fields of two assemblies with the resets
 * registered at the engine and with a hand-kept list of exceptions. The first test starts from the
 * fields and reports those that neither side accounts for; the second starts from the list and
 * reports entries that no longer exist or are reset after all. Both run the static constructors
 * before reading Engine.ResetOwners, since registration happens there. A new static field
 * therefore needs either a registered reset or a list entry with its reason, but not both.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Platform;
using StandardAssets;
using Xunit;

namespace Tests.Core;

/// <summary>
/// Shared static state has one reset story: a type that holds any registers its reset with
/// <see cref="Engine.RegisterReset"/>, or is on the short list below of state that is meant to
/// outlive a world.
/// </summary>
public class StaticStateTests
{
    // Type (or Type.field) -> why it deliberately survives Engine.Reset.
    static readonly Dictionary<string, string> ProcessWide = new()
    {
        ["Platform.Engine"] = "the loop's own lists: Engine.Reset itself clears them",
        ["Platform.Resets"] = "the registered resets themselves",
        ["Platform.Text.measurer"] = "the backend's font measurer, installed and removed by the renderer",
        ["Platform.Font"] = "the fonts the backend loaded",
        ["Platform.FileKind.nativeMissing"] = "whether the machine has the native call, found once",
        ["Platform.Collider.s_nextId"] = "ids only need to be unique in the process",
        ["Platform.RenderRegistry"] = "a change counter the renderer only compares",
        ["Platform.Mesh"] = "shared primitive meshes, built once and never changed",
        ["Platform.Texture2D"] = "the shared white texture",
        ["Platform.AnalyticsEvent"] = "per-thread scratch for writing an event",
        ["Platform.UiTree"] = "scratch buffers, refilled by every use",
        ["Platform.Cloner"] = "facts about types, the same in every world",
        ["Platform.MomentCache"] = "facts about types, the same in every world",
        ["Platform.MethodCache"] = "facts about types, the same in every world",
        ["Game.Modeling.Shapes"] = "shared meshes, built once and never changed",
        ["Game.Modeling.GuardModels"] = "shared meshes and materials, built once and never changed",
        ["Game.Modeling.HintModel"] = "shared meshes, built once and never changed",
        ["Game.Modeling.PieceModels"] = "shared meshes, built once and never changed",
        ["Game.Modeling.FormModels"] = "shared meshes and animator controllers, built once and never changed",
        ["Game.Modeling.Palette"] = "shared materials by colour",
        ["Game.Content.ContentValidator.pointLists"] = "facts about types, the same in every world",
        ["Game.Content.ContentValidator.plans"] = "plans by the level file's bytes, the same in every world",
        ["Game.Editor.PieceFieldRows.byType"] = "facts about types, the same in every world",
        ["Game.Editor.LevelDocument.CarriedPoints"] = "a table of field names",
        ["Game.Content.Planning.PlannerRun.Neighbours"] = "a table of grid steps",
        ["Game.Content.Planning.PlannerRun.Disc"] = "a table of grid steps",
        ["Game.Content.PieceRegistry"] = "the table of piece types",
        ["Game.Modeling.LevelThemes.Themed"] = "a table of material names",
        ["Ground.Layouts"] = "a table of walls per layout",
        ["Player.FormLogLines"] = "a table of log lines",
        ["StandardAssets.IconShapes"] = "a table of icon shapes",
        ["StandardAssets.LevelBarDesign"] = "a table of colours",
        ["StandardAssets.StagePointScript.images"] = "scratch list, emptied after every use",
        ["StandardAssets.DataFile"] = "the saved-data file's member table",
    };

    /// <summary>
    /// A type from each assembly is used to find it, so code in an assembly that is not named here
    /// is not checked.
    /// </summary>
    static readonly Assembly[] Assemblies = { typeof(Engine).Assembly, typeof(Values).Assembly };

    /// <summary>
    /// Decides from the declaration alone whether a static field can hold changing state: a plain
    /// static int counts, a readonly int does not, and a readonly int[] or List does because its
    /// contents can change.
    /// </summary>
    static bool IsMutable(FieldInfo f)
    {
        // Constants must be ruled out first, because reflection does not report them as init-only
        // and the next test would count them as mutable.
        if (f.IsLiteral) return false;
        if (!f.IsInitOnly) return true;
        var t = f.FieldType;
        // A read-only field of a collection still holds changing state.
        return t.IsArray || t.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>));
    }

    /// <summary>
    /// Yields the type itself and then its outer types, so for a type C nested in B nested in A the
    /// order is C, B, A. Callers use it to let a registration by an outer type cover the types
    /// nested in it.
    /// </summary>
    static IEnumerable<Type> Enclosing(Type t)
    {
        for (var c = t; c != null; c = c.DeclaringType) yield return c;
    }

    [Fact]
    public void Every_mutable_static_is_reset_or_listed_as_process_wide()
    {
        // Open generic definitions are left out because their static constructor cannot be run
        // without type arguments. Types the compiler generates, such as lambda caches, are skipped
        // together with anything nested in them. The filter looks at types, not fields, so the
        // backing field of a static auto-property is still checked.
        var candidates = Assemblies.SelectMany(a => a.GetTypes())
            .Where(t => !t.IsGenericTypeDefinition && !Enclosing(t).Any(c => c.IsDefined(typeof(CompilerGeneratedAttribute), false)))
            .Select(t => (type: t, fields: t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).Where(IsMutable).ToList()))
            .Where(x => x.fields.Count > 0)
            .ToList();
        // A type registers from its static constructor, so run them all first.
        foreach (var (type, _) in candidates) RuntimeHelpers.RunClassConstructor(type.TypeHandle);
        // The set is a snapshot, so taking it before the constructors have run would report types
        // that do register.
        var owners = Engine.ResetOwners.ToHashSet();

        var missing = new List<string>();
        foreach (var (type, fields) in candidates)
        {
            // A registered owner or a listed type name clears the whole type. Otherwise each field
            // needs its own entry: "Platform.Text.measurer" excuses that one field, and a second
            // mutable static in the same type would still be reported.
            if (Enclosing(type).Any(owners.Contains) || ProcessWide.ContainsKey(type.FullName!)) continue;
            foreach (var f in fields)
                if (!ProcessWide.ContainsKey(type.FullName + "." + f.Name)) missing.Add(type.FullName + "." + f.Name);
        }
        // The failure message names each field as Type.field, the same form the list takes as a
        // key.
        Assert.True(missing.Count == 0, "shared state without a registered reset: " + string.Join(", ", missing));
    }

    /// <summary>
    /// Keeps the exception list from going stale: a renamed or deleted type or field, or one that
    /// has since gained a reset, makes this fail.
    /// </summary>
    [Fact]
    public void The_process_wide_list_names_only_state_that_exists_and_has_no_reset()
    {
        // Maps both accepted key forms, the type's full name and Type.field, to the type, so a key
        // of either form leads to the type whose registration is looked up. The indexer is used
        // because Add would throw on a name found in both assemblies.
        var known = new Dictionary<string, Type>();
        foreach (var t in Assemblies.SelectMany(a => a.GetTypes()))
        {
            known[t.FullName!] = t;
            foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                known[t.FullName + "." + f.Name] = t;
        }
        // Must be asserted before the lookup known[k] further down, which would throw on a key
        // that does not exist.
        var unknown = ProcessWide.Keys.Where(k => !known.ContainsKey(k)).ToList();
        Assert.True(unknown.Count == 0, "listed but not found: " + string.Join(", ", unknown));
        // A type is stored once for itself and once for each static field, so Distinct brings it
        // back to one visit.
        foreach (var t in known.Values.Distinct()) RuntimeHelpers.RunClassConstructor(t.TypeHandle);
        var owners = Engine.ResetOwners.ToHashSet();
        var registered = ProcessWide.Keys.Where(k => Enclosing(known[k]).Any(owners.Contains)).ToList();
        Assert.True(registered.Count == 0, "listed but reset after all: " + string.Join(", ", registered));
    }
}
