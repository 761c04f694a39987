/*
 * Checks VariantChildren, which switches on the one child that stands for an enum value and
 * switches the others off. Children are given either as a list indexed by the value or as entries
 * that carry their own value, and both ways also report the values without a child.
 */
using Platform;
using Xunit;

namespace Tests.Core;

public class VariantChildrenTests
{
    enum Kind { A, B, C }

    sealed class Entry : IVariantChild<Kind>
    {
        public Kind kind;
        public GameObject? go;
        public Kind variant => kind;
        public GameObject? variantObject => go;
    }

    [Fact]
    public void By_position_shows_only_the_current_child()
    {
        Engine.Reset();
        var root = new GameObject("Root");
        var kids = new List<GameObject?> { new("A", root.transform), new("B", root.transform), new("C", root.transform) };

        // The enum value is the index: B is 1 and picks kids[1].
        Assert.Same(kids[1], VariantChildren.Show(kids, Kind.B));
        Assert.Equal(new[] { false, true, false }, kids.Select(k => k!.activeSelf));

        Assert.Same(kids[2], VariantChildren.Show(kids, Kind.C));
        Assert.Equal(new[] { false, false, true }, kids.Select(k => k!.activeSelf));
        Assert.Empty(VariantChildren.Missing<Kind>(kids));
    }

    [Fact]
    public void By_entry_shows_the_named_one_and_hides_the_rest()
    {
        Engine.Reset();
        var entries = new List<Entry>
        {
            new() { kind = Kind.C, go = new GameObject("C") },
            new() { kind = Kind.A, go = new GameObject("A") },
        };
        // C comes first in the list, so picking by index would return the wrong entry; the kind
        // decides.
        Assert.Same(entries[1], VariantChildren.Show<Entry, Kind>(entries, Kind.A));
        Assert.False(entries[0].go!.activeSelf);
        Assert.True(entries[1].go!.activeSelf);

        // A value without an entry hides everything and reports none.
        Assert.Null(VariantChildren.Show<Entry, Kind>(entries, Kind.B));
        Assert.False(entries[1].go!.activeSelf);
    }

    [Fact]
    public void Missing_names_every_value_without_a_child()
    {
        Engine.Reset();
        var byPosition = new List<GameObject?> { new("A"), null };
        // A null and a place past the list's end both count as missing: B is index 1, C would be
        // index 2.
        Assert.Equal(new[] { Kind.B, Kind.C }, VariantChildren.Missing<Kind>(byPosition));

        var entries = new List<Entry> { new() { kind = Kind.B, go = new GameObject("B") }, new() { kind = Kind.C, go = null } };
        var missing = VariantChildren.Missing<Entry, Kind>(entries);
        // A has no entry and C has one without an object; both are reported.
        Assert.Equal(new[] { Kind.A, Kind.C }, missing);
        Assert.Equal("no child for A, C of Kind", VariantChildren.Describe(missing));
        Assert.Equal("", VariantChildren.Describe(new List<Kind>()));
    }
}
