/*
 * Checks how GameObject.Instantiate and Template copy an object tree: which values come along,
 * which references are redirected and when the copy wakes. Original builds one tree that has a
 * field for each case, and AssertCopied compares a copy with it, finding the counterparts by their
 * path in the copied tree. The nested types exist only to offer these kinds of fields. The
 * constructor resets the engine first, because created objects live in shared static state.
 */
using System.Numerics;
using Platform;
using Xunit;

namespace Tests.Core;

/// <summary>Copies of object trees: designer values come along, references inside the tree point to the copies.</summary>
public class TemplateCopyTests
{
    public TemplateCopyTests() => Engine.Reset();

    public sealed class Part : Component
    {
        public int hp = 1;
    }

    /// <summary>A designer-filled entry: copied by value, its references remapped too.</summary>
    public sealed class Entry
    {
        public string label = "";
        public GameObject? target;
        /// <summary>
        /// The list is readonly, so a copier cannot skip such fields: the copied entry must still
        /// end up with its own filled list.
        /// </summary>
        public readonly List<Part> parts = new();
    }

    /// <summary>
    /// A struct holding a reference: the copier has to redirect the anchor inside the value and
    /// store the changed value back, both in a field and in an array element.
    /// </summary>
    public struct Slot
    {
        public Transform? anchor;
        public float weight;
    }

    /// <summary>
    /// IAsset makes the difference to Entry: an asset stays one shared object, while an Entry is
    /// duplicated.
    /// </summary>
    public sealed class Sheet : IAsset { public int uses; }

    /// <summary>
    /// Has a field for each case of the copying rules. Public fields are copied unless marked
    /// NonSerializedState, private ones only when marked SerializeField.
    /// </summary>
    public sealed class Holder : Component
    {
        public GameObject? self, arm, outside;
        public Transform? hand;
        public Part? part;
        public List<Part> parts = new();
        public GameObject?[] objects = Array.Empty<GameObject?>();
        public Entry entry = new();
        public List<Entry> entries = new();
        public Slot slot;
        public Slot[] slots = Array.Empty<Slot>();
        public Sheet? sheet;
        public AnimatorController? controller;
        public int plain;
        [SerializeField] int secret;
        [NonSerializedState] public int runtime;
        int notDesigner;

        /// <summary>
        /// The value -1 means that Awake has not run; 0 would be what Awake sees if it ran before
        /// the values were copied.
        /// </summary>
        [NonSerializedState] public int seenInAwake = -1;
        [NonSerializedState] public bool handSeenInAwake;

        public int Secret { get => secret; set => secret = value; }
        public int NotDesigner { get => notDesigner; set => notDesigner = value; }

        protected override void Awake()
        {
            // Values are in place before the copy wakes.
            seenInAwake = plain;
            // True only if hand already points into this object's own tree; a reference still
            // leading to the source tree would give false.
            handSeenInAwake = hand != null && hand.IsChildOf(transform);
        }
    }

    /// <summary>
    /// Gives nearly everything a value other than its default, so that a field the copier forgets
    /// cannot pass by chance: hp is 7 instead of 1, and the second part is disabled.
    /// </summary>
    static (Holder holder, GameObject outside) Original()
    {
        var outside = new GameObject("outside");
        var root = new GameObject("root");
        var arm = new GameObject("arm", root.transform);
        var hand = new GameObject("hand", arm.transform);
        var hidden = new GameObject("hidden", root.transform);
        hidden.SetActive(false);
        var p1 = arm.AddComponent<Part>();
        var p2 = hand.AddComponent<Part>();
        p2.hp = 7;
        p2.enabled = false;
        root.tag = "Player";
        root.layer = 5;
        arm.transform.localPosition = new Vector3(1, 2, 3);

        var h = root.AddComponent<Holder>();
        h.self = root;
        h.arm = arm;
        h.outside = outside;
        h.hand = hand.transform;
        h.part = p1;
        h.parts = new List<Part> { p1, p2 };
        // Mixes a member of the tree, an outside object and null, to check that each keeps its
        // place and gets its own treatment.
        h.objects = new GameObject?[] { arm, outside, null };
        h.entry = new Entry { label = "e", target = hand };
        h.entry.parts.Add(p2);
        h.entries = new List<Entry> { new Entry { label = "x", target = arm } };
        h.slot = new Slot { anchor = hand.transform, weight = 0.5f };
        h.slots = new[] { new Slot { anchor = arm.transform, weight = 2 } };
        h.sheet = new Sheet();
        h.controller = new AnimatorController();
        h.plain = 42;
        h.Secret = 9;
        h.runtime = 5;
        h.NotDesigner = 3;
        return (h, outside);
    }

    /// <summary>
    /// Same and NotSame compare identity, which is what matters here: an equal-looking reference
    /// into the source tree would be a failed copy.
    /// </summary>
    static void AssertCopied(Holder o, Holder c, GameObject outside)
    {
        var root = c.gameObject;
        Assert.NotSame(o.gameObject, root);
        // The counterparts are looked up by path in the copy, independently of the copied fields
        // that are checked against them.
        var arm = root.transform.Find("arm")!.gameObject;
        var hand = root.transform.Find("arm/hand")!;

        // References inside the tree now point into the copy.
        Assert.Same(root, c.self);
        Assert.Same(arm, c.arm);
        Assert.Same(hand, c.hand);
        Assert.Same(arm.GetComponent<Part>(), c.part);
        Assert.Equal(new Part?[] { arm.GetComponent<Part>(), hand.gameObject.GetComponent<Part>() }, c.parts);
        Assert.NotSame(o.parts, c.parts);
        Assert.Equal(new GameObject?[] { arm, outside, null }, c.objects);
        // The container must be a new one as well, or changing the copy's array would change the
        // source's.
        Assert.NotSame(o.objects, c.objects);

        // Plain entries are copied by value, with their references remapped.
        Assert.NotSame(o.entry, c.entry);
        Assert.Equal("e", c.entry.label);
        Assert.Same(hand.gameObject, c.entry.target);
        Assert.Same(hand.gameObject.GetComponent<Part>(), Assert.Single(c.entry.parts));
        Assert.Same(arm, Assert.Single(c.entries).target);
        Assert.Same(hand, c.slot.anchor);
        Assert.Equal(0.5f, c.slot.weight);
        Assert.Same(arm.transform, Assert.Single(c.slots).anchor);

        // References out of the tree and assets stay shared.
        Assert.Same(outside, c.outside);
        Assert.Same(o.sheet, c.sheet);
        Assert.Same(o.controller, c.controller);

        // Designer values come along; run-time state does not.
        Assert.Equal(42, c.plain);
        Assert.Equal(9, c.Secret);
        // The source held 5 here and 3 in NotDesigner; the copy has the values of a newly made
        // component.
        Assert.Equal(0, c.runtime);
        Assert.Equal(0, c.NotDesigner);
        Assert.Equal(7, hand.gameObject.GetComponent<Part>()!.hp);
        Assert.False(hand.gameObject.GetComponent<Part>()!.enabled);
        Assert.Equal("Player", root.tag);
        Assert.Equal(5, root.layer);
        Assert.Equal(new Vector3(1, 2, 3), arm.transform.localPosition);
        Assert.False(root.transform.Find("hidden")!.gameObject.activeSelf);
        // Confirms the order of the children too, and that the inactive one was copied with
        // nothing added.
        Assert.Equal(new[] { "arm", "hidden" }, root.transform.children.Select(t => t.name));

        // Shows that the fields were filled and the references redirected before Awake ran on the
        // copy.
        Assert.Equal(42, c.seenInAwake);
        Assert.True(c.handSeenInAwake);
    }

    [Fact]
    public void Instantiate_copies_the_tree_and_remaps_internal_references()
    {
        var (o, outside) = Original();
        var copyRoot = GameObject.Instantiate(o.gameObject);
        AssertCopied(o, copyRoot.GetComponent<Holder>()!, outside);
        // The original is untouched.
        Assert.Same(o.gameObject, o.self);
        Assert.Same(o.gameObject.transform.Find("arm")!.gameObject, o.arm);
    }

    [Fact]
    public void Template_from_object_makes_independent_copies()
    {
        var (o, outside) = Original();
        // The template is used twice below; the second copy passes the same checks, so creating
        // the first did not alter the template.
        var template = Template.FromObject(o.gameObject);
        var parent = new GameObject("level");
        var a = template.Create(parent.transform).GetComponent<Holder>()!;
        var b = template.Create(parent.transform).GetComponent<Holder>()!;
        AssertCopied(o, a, outside);
        AssertCopied(o, b, outside);
        // Each copy has its own arm, so the copies do not share parts with one another either.
        Assert.NotSame(a.arm, b.arm);
        Assert.Same(parent.transform, a.transform.parent);
        Assert.Equal(2, parent.transform.childCount);
    }

    [Fact]
    public void Copy_of_a_hidden_original_stays_dormant_until_shown()
    {
        var (o, _) = Original();
        o.gameObject.SetActive(false);
        var copy = GameObject.Instantiate(o).GetComponent<Holder>()!;
        Assert.False(copy.gameObject.activeSelf);
        // Awake is put off while the object is inactive, and the -1 shows that it has not run.
        Assert.Equal(-1, copy.seenInAwake);
        copy.gameObject.SetActive(true);
        // Activation triggers the delayed Awake, which must find the copied 42.
        Assert.Equal(42, copy.seenInAwake);
    }

    [Fact]
    public void Instantiate_at_a_place_puts_the_copy_there_in_world_space()
    {
        var (o, _) = Original();
        var parent = new GameObject("p");
        parent.transform.position = new Vector3(10, 0, 0);
        // The parent is moved and scaled so that world and local positions differ. World (1, 1, 1)
        // needs the local position (-4.5, 0.5, 0.5); taking the argument as local would put the
        // copy at (12, 2, 2).
        parent.transform.localScale = new Vector3(2, 2, 2);
        var rot = MathX.Euler(0, 90, 0);
        var copy = GameObject.Instantiate(o.gameObject, new Vector3(1, 1, 1), rot, parent.transform);
        AssertNear(new Vector3(1, 1, 1), copy.transform.position);
        Assert.True(MathX.Angle(rot, copy.transform.rotation) < 0.1f);
        Assert.Same(parent.transform, copy.transform.parent);
    }

    /// <summary>
    /// Compares by distance, since going through the parent's transform can leave small rounding
    /// errors that an exact comparison would reject.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float eps = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
    }
}
