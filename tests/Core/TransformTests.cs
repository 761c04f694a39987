/*
 * Checks the transform tree: world matrices and their versions, reparenting, point and angle
 * conversions, and the lookup of children and components. The constructor resets the engine, and
 * xunit builds the class anew for each case, so no case sees another's objects. Parent makes the
 * two ancestors that several tests hang a child under, while Near and the statically imported
 * AssertNear compare within a tolerance. The random test drives a PlainNode tree beside the real
 * one and demands equal versions after each step.
 */
using System.Numerics;
using Platform;
using Xunit;
using static Tests.Core.TemplateCopyTests;

namespace Tests.Core;

public class TransformTests
{
    public TransformTests() => Engine.Reset();

    /// <summary>
    /// Returns a parent already hung under a grandparent, with one kind of change to its local
    /// values; a kind outside the switch leaves them as they came. For "moved" the parent ends at
    /// world (1, 0, 6): its local (3, -1, 2) plus the grandparent's (-2, 1, 4), which is neither
    /// turned nor scaled.
    /// </summary>
    static GameObject Parent(string kind)
    {
        var p = new GameObject("parent");
        var grand = new GameObject("grand");
        p.transform.SetParent(grand.transform, false);
        grand.transform.position = new Vector3(-2, 1, 4);
        switch (kind)
        {
            case "moved": p.transform.localPosition = new Vector3(3, -1, 2); break;
            case "rotated": p.transform.localRotation = MathX.Euler(20, 70, -15); break;
            case "scaled": p.transform.localScale = new Vector3(2, 2, 2); break;
            case "squashed": p.transform.localScale = new Vector3(2, 0.5f, 4); break;
            case "rotated and scaled":
                p.transform.localPosition = new Vector3(1, 2, 3);
                p.transform.localRotation = MathX.Euler(0, 90, 30);
                p.transform.localScale = new Vector3(3, 3, 3);
                grand.transform.rotation = MathX.Euler(10, 0, 0);
                break;
        }
        return p;
    }

    // A glance at the world matrix (the renderer at an off-screen model's shadow) gives the very
    // numbers the worked-out matrix has, on a branch nobody has read yet, on one read halfway up,
    // and after an ancestor moved; it leaves the branch unworked-out, so moving the ancestor again
    // stops marking above it, where a real read makes the next move reach it.
    [Theory]
    [InlineData("moved")]
    [InlineData("squashed")]
    [InlineData("rotated and scaled")]
    public void A_peeked_matrix_is_the_worked_out_one_and_leaves_the_branch_unread(string kind)
    {
        var p = Parent(kind);
        var grand = p.transform.parent!;
        var child = new GameObject("child");
        child.transform.SetParent(p.transform, false);
        child.transform.localPosition = new Vector3(0.3f, 1.7f, -0.4f);
        child.transform.localRotation = MathX.Euler(5, -40, 12);
        child.transform.localScale = new Vector3(1.1f, 0.9f, 1.3f);

        _ = grand.localToWorldMatrix; // the top is worked out (moving it marks what hangs below)
        var peeked = child.transform.PeekLocalToWorld();
        int v = child.transform.version;
        grand.position += new Vector3(0.5f, 0, -1f);
        // The move bumps the parent, which is still marked since nothing read it, and the walk
        // ends there. Had the peek cleared the marks on its way up, the child's version would have
        // changed here.
        Assert.Equal(v, child.transform.version); // marking stopped above the unread child
        var again = child.transform.PeekLocalToWorld();
        Assert.NotEqual(peeked, again);
        _ = p.transform.localToWorldMatrix; // read halfway up
        Assert.Equal(again, child.transform.PeekLocalToWorld());
        Assert.Equal(again, child.transform.localToWorldMatrix);

        v = child.transform.version;
        grand.position += new Vector3(0.5f, 0, -1f);
        Assert.NotEqual(v, child.transform.version); // read for real: the move reaches it
        Assert.Equal(child.transform.PeekLocalToWorld(), child.transform.localToWorldMatrix);
    }

    /// <summary>
    /// The plain way of keeping world matrices: a change marks the node and walks every child,
    /// bumping each one's version, down to the children already marked.
    /// </summary>
    sealed class PlainNode
    {
        public PlainNode? parent;
        public readonly List<PlainNode> children = new();
        public bool dirty = true;
        public int version;
        /// <summary>
        /// The version rises even on a node already marked, but the walk stops there: on a clean
        /// chain a over b, two calls on a leave a two versions up and b one. Stopping loses
        /// nothing, because Read cleans ancestors first, so what hangs below a marked node is
        /// marked too.
        /// </summary>
        public void Mark()
        {
            version++;
            if (dirty) return;
            dirty = true;
            foreach (var c in children) c.Mark();
        }
        /// <summary>
        /// Clears marks from the root down to this node and leaves versions alone; siblings stay
        /// marked.
        /// </summary>
        public void Read()
        {
            if (!dirty) return;
            parent?.Read();
            dirty = false;
        }
    }

    // Marking walks only into the children still worked out and counts the others' versions
    // without visiting them: random moves, reads, glances and reparentings on a small tree give
    // the plain walk's versions and the matrices worked out from scratch, every step of the way.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_marking_walk_that_skips_marked_children_keeps_every_matrix_and_version_right(int seed)
    {
        var rng = new Random(seed);
        const int N = 24;
        var nodes = new Transform[N];
        var plain = new PlainNode[N];
        for (int i = 0; i < N; i++)
        {
            // Draws from -1 to i - 1, so a parent is older than its child and no loop can form; -1
            // makes another root. For i = 3 the choice is -1, 0, 1 or 2.
            int p = i == 0 ? -1 : rng.Next(-1, i);
            nodes[i] = new GameObject("n" + i, p < 0 ? null : nodes[p]).transform;
            plain[i] = new PlainNode();
            // Being created under a parent counts as one change, so such a node starts at version
            // 1 and a root at 0.
            if (p >= 0) { plain[i].parent = plain[p]; plain[p].children.Add(plain[i]); plain[i].Mark(); }
        }

        // Works the world matrix out from local values alone, using no kept matrix. Vectors are
        // rows here, so scale comes first, then rotation, then translation, and the parent's
        // matrix multiplies on the right.
        Matrix4x4 Scratch(Transform t)
        {
            var m = Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);
            return t.parent == null ? m : m * Scratch(t.parent);
        }
        // True when b is a itself or one of its ancestors, so the caller also refuses to hang a
        // node under itself.
        bool Under(int a, int b) { for (var q = plain[a]; q != null; q = q.parent) if (q == plain[b]) return true; return false; }

        for (int step = 0; step < 3000; step++)
        {
            int i = rng.Next(N);
            var t = nodes[i];
            switch (rng.Next(6))
            {
                // The plain side marks on each write, even if the drawn value equals the old one,
                // so the transform has to count such a write as well.
                case 0: t.localPosition = new Vector3(rng.Next(-5, 5), rng.Next(-5, 5), rng.Next(-5, 5)); plain[i].Mark(); break;
                case 1: t.localRotation = MathX.Euler(0, rng.Next(360), rng.Next(-30, 30)); plain[i].Mark(); break;
                case 2:
                case 3:
                    // Both trees must be read together: this clears the marks up to the root, and
                    // they decide how far later changes reach.
                    var read = t.localToWorldMatrix; plain[i].Read();
                    Assert.True(Near(Scratch(t), read), $"step {step}: n{i} stale");
                    break;
                // No Read on the plain side: a peek that cleared marks would let later changes go
                // further down than the plain walk and show as a version difference.
                case 4: Assert.True(Near(Scratch(t), t.PeekLocalToWorld()), $"step {step}: n{i} peeked stale"); break;
                case 5:
                    int to = rng.Next(-1, N);
                    if (to >= 0 && Under(to, i)) break; // no loops
                    t.SetParent(to < 0 ? null : nodes[to], false);
                    var pl = plain[i];
                    // Setting the parent it already has is expected to count as no change, so
                    // versions stay put. Otherwise the node is marked after it joins the new list,
                    // taking its worked-out descendants along.
                    if (pl.parent != (to < 0 ? null : plain[to]))
                    {
                        pl.parent?.children.Remove(pl);
                        pl.parent = to < 0 ? null : plain[to];
                        pl.parent?.children.Add(pl);
                        pl.Mark();
                    }
                    break;
            }
            for (int k = 0; k < N; k++) Assert.True(plain[k].version == nodes[k].version, $"step {step}: n{k} version {nodes[k].version}, plain {plain[k].version}");
        }
    }

    // The renderer works nodes out from several threads at once, siblings and shared parents
    // included; each still counts once, so the parent's next move reaches every one of them.
    [Fact]
    public void Siblings_worked_out_on_many_threads_at_once_all_follow_their_parent_next()
    {
        var top = new GameObject("top").transform;
        var parent = new GameObject("parent", top).transform;
        var kids = new Transform[64];
        for (int i = 0; i < kids.Length; i++)
        {
            kids[i] = new GameObject("k" + i, parent).transform;
            kids[i].localPosition = new Vector3(i, 0, 0);
        }
        for (int round = 1; round <= 300; round++)
        {
            parent.localPosition = new Vector3(0, round, 0);
            // The move before marked the parent, so the threads race to work it out as well as
            // their own child.
            Parallel.For(0, kids.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i => _ = kids[i].localToWorldMatrix);
            parent.localPosition = new Vector3(0, -round, 0);
            // Exact equality holds, as only whole-number translations add up. A child the second
            // move missed would still show +round.
            for (int i = 0; i < kids.Length; i++) Assert.Equal(-round, kids[i].PeekLocalToWorld().Translation.Y);
        }
    }

    /// <summary>
    /// Compares entry by entry with a tolerance that grows with the first matrix's value, since
    /// rounding does: 0.001 is allowed at 0 and 0.101 at 100.
    /// </summary>
    static bool Near(Matrix4x4 a, Matrix4x4 b)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                if (MathF.Abs(a[r, c] - b[r, c]) > 1e-3f * (1 + MathF.Abs(a[r, c]))) return false;
        return true;
    }

    [Theory]
    [InlineData("moved")]
    [InlineData("rotated")]
    [InlineData("scaled")]
    [InlineData("squashed")]
    [InlineData("rotated and scaled")]
    public void ReparentingKeepsOrKeepsNotTheWorldPlacement(string kind)
    {
        var parent = Parent(kind);
        var child = new GameObject("child");
        child.transform.SetPositionAndRotation(new Vector3(5, 1, -2), MathX.Euler(0, 45, 10));
        var pos = child.transform.position;
        var rot = child.transform.rotation;
        var offset = new Vector3(0, 0, 1);
        var tip = child.transform.TransformPoint(offset);

        child.transform.SetParent(parent.transform, true);
        Assert.Same(parent.transform, child.transform.parent);
        AssertNear(pos, child.transform.position);
        Assert.True(MathX.Angle(rot, child.transform.rotation) < 0.1f);
        // The local scale has to undo the parent's: under "scaled" it becomes 0.5, as 0.5 * 2 = 1.
        AssertNear(Vector3.One, child.transform.lossyScale);
        // Under a squashed parent the turned child is sheared, so a point away from its origin
        // cannot stay put though position, rotation and scale do.
        if (kind != "squashed") AssertNear(tip, child.transform.TransformPoint(offset));

        child.transform.SetParent(null, true);
        AssertNear(pos, child.transform.position);
        AssertNear(Vector3.One, child.transform.localScale);
        Assert.Contains(child, Engine.activeScene.roots);

        // Not keeping it: the local values stay and the parent's placement applies on top.
        var local = child.transform.localPosition;
        child.transform.SetParent(parent.transform, false);
        Assert.Equal(local, child.transform.localPosition);
        AssertNear(parent.transform.TransformPoint(local), child.transform.position);
        Assert.DoesNotContain(child, Engine.activeScene.roots);
    }

    [Fact]
    public void World_and_local_points_convert_both_ways()
    {
        var parent = Parent("rotated and scaled");
        var child = new GameObject("c", parent.transform);
        child.transform.localPosition = new Vector3(0.5f, -1, 2);
        child.transform.localRotation = MathX.Euler(5, 15, 25);
        var p = new Vector3(7, -3, 1);
        AssertNear(p, child.transform.TransformPoint(child.transform.InverseTransformPoint(p)), 1e-3f);
        var d = Vector3.Normalize(new Vector3(1, 2, 3));
        AssertNear(d, child.transform.TransformDirection(child.transform.InverseTransformDirection(d)));
        child.transform.position = p;
        AssertNear(p, child.transform.position, 1e-3f);
    }

    // Pitch kept within -90..90 so the angles read back are the ones written (wrapped to 0..360).
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(-10, -20, -30)]
    [InlineData(45, 90, 0)]
    [InlineData(89, 10, 5)]
    [InlineData(-60, 180, 90)]
    [InlineData(30, 200, -45)]
    [InlineData(0, 359.5, 0)]
    [InlineData(90, 30, 0)]     // gimbal lock: yaw carries the whole turn
    [InlineData(-90, 0, 0)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var t = new GameObject("e").transform;
        t.localEulerAngles = new Vector3(x, y, z);
        var back = t.localEulerAngles;
        // The rotations are compared first as a whole, because different angles can mean the same
        // turn; the lines below then demand the very angles written, with -10 read back as 350.
        Assert.True(MathX.Angle(MathX.Euler(x, y, z), MathX.Euler(back)) < 0.1f);
        Assert.Equal(MathX.Wrap360(x), back.X, 0.05f);
        Assert.Equal(MathX.Wrap360(y), back.Y, 0.05f);
        Assert.Equal(MathX.Wrap360(z), back.Z, 0.05f);
        foreach (var c in new[] { back.X, back.Y, back.Z }) Assert.InRange(c, 0f, 360f);
    }

    [Fact]
    public void Axes_follow_the_game_convention()
    {
        var t = new GameObject("a").transform;
        t.eulerAngles = new Vector3(0, 90, 0);
        AssertNear(Vector3.UnitX, t.forward);   // yaw right turns forward to +x
        AssertNear(-Vector3.UnitZ, t.right);
        t.eulerAngles = new Vector3(90, 0, 0);
        AssertNear(-Vector3.UnitY, t.forward);  // pitch down
        AssertNear(Vector3.UnitZ, t.up);
    }

    [Theory]
    [InlineData(3, 4, 5)]
    [InlineData(-1, 0, 0)]
    [InlineData(0, 0, -2)]
    [InlineData(0, 10, 0)]      // straight up: forward still right, nothing degenerate
    [InlineData(0.001f, -10, 0)]
    public void LookAtTurnsForwardToTheTarget(float x, float y, float z)
    {
        var parent = Parent("rotated");
        var t = new GameObject("l", parent.transform).transform;
        t.position = new Vector3(1, 1, 1);
        var target = new Vector3(1 + x, 1 + y, 1 + z);
        t.LookAt(target);
        AssertNear(Vector3.Normalize(target - t.position), t.forward, 1e-3f);
        Assert.False(float.IsNaN(t.rotation.W));
        // Near the vertical a level right axis is poorly defined, so (0.001, -10, 0) skips the
        // roll check. (3, 4, 5) has a normalized Y of about 0.57 and takes it.
        if (MathF.Abs(Vector3.Normalize(target - t.position).Y) < 0.99f)
        {
            Assert.Equal(0f, t.right.Y, 1e-3f);  // no roll
            Assert.True(t.up.Y > 0);
        }
        // Looking at its own position changes nothing.
        var before = t.rotation;
        // The direction is zero here and cannot be normalized, so the rotation must be left
        // exactly as it was.
        t.LookAt(t.position);
        Assert.Equal(before, t.rotation);
    }

    [Fact]
    public void Tree_keeps_child_order_and_refuses_loops()
    {
        var root = new GameObject("root");
        var a = new GameObject("a", root.transform);
        var b = new GameObject("b", root.transform);
        var c = new GameObject("c", b.transform);
        Assert.Equal(new[] { a.transform, b.transform }, root.transform.children);
        b.transform.SetAsFirstSibling();
        Assert.Equal(new[] { b.transform, a.transform }, root.transform.children);
        Assert.Equal(1, a.transform.GetSiblingIndex());
        Assert.Same(c.transform, root.transform.Find("b/c"));
        Assert.Null(root.transform.Find("a/c"));
        Assert.True(c.transform.IsChildOf(root.transform));
        Assert.Same(root.transform, c.transform.root);
        // c is a grandchild of root, so this would close a ring. The steps below rely on the tree
        // being unchanged by the refusal.
        Assert.Throws<InvalidOperationException>(() => root.transform.SetParent(c.transform));

        // Moving under a hidden parent hides; moving out shows again.
        b.SetActive(false);
        // The hidden object is b, two levels up from a, so the whole chain of ancestors counts;
        // a's own flag is not touched, which is why it shows again under root.
        a.transform.SetParent(c.transform);
        Assert.False(a.activeInHierarchy);
        a.transform.SetParent(root.transform);
        Assert.True(a.activeInHierarchy);
    }

    [Fact]
    public void Finds_components_up_and_down_the_tree_hidden_ones_only_when_asked()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid", root.transform);
        var leaf = new GameObject("leaf", mid.transform);
        var rootPart = root.AddComponent<Part>();
        var leafPart = leaf.AddComponent<Part>();
        Assert.Same(leafPart, leaf.GetComponentInParent<Part>()); // its own object counts first
        Assert.Same(rootPart, mid.GetComponentInParent<Part>());
        Assert.Same(rootPart, root.GetComponentInChildren<Part>());
        Assert.Equal(new[] { rootPart, leafPart }, root.GetComponentsInChildren<Part>());

        mid.SetActive(false);
        // leaf itself was not switched off; its hidden parent is enough to leave it out.
        Assert.Equal(new[] { rootPart }, root.GetComponentsInChildren<Part>());
        Assert.Equal(new[] { rootPart, leafPart }, root.GetComponentsInChildren<Part>(true));
        Assert.Null(mid.GetComponentInChildren<Part>());
        Assert.Same(leafPart, mid.GetComponentInChildren<Part>(true));
    }
}
