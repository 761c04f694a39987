// Only overlaps that some component hears are tracked: a heap of coins overlapping each other
// costs nothing, and every contact a listener should hear still arrives.
using System.Numerics;
using Platform;
using Xunit;
using static Tests.Physics.PhysicsFixture;

namespace Tests.Physics;

public class UnheardPairTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so Fresh runs before every fact and before
    /// each row of the theory.
    /// </summary>
    public UnheardPairTests() => Fresh();

    static PhysicsWorld World => Engine.activeScene.physics;

    [Fact]
    public void Overlaps_nobody_hears_are_not_held()
    {
        // Thirty triggers at one point make 30 * 29 / 2 = 435 overlapping pairs, but no coin has a
        // log, so the count must stay at zero.
        for (int i = 0; i < 30; i++) Ball("Coin" + i, new Vector3(0, 0.5f, 0), 0.45f, trigger: true);
        Steps(3);
        Assert.Equal(0, World.overlapCount);

        // One listener among them hears each of the others, and the others still ignore each other.
        Ball("Ear", new Vector3(0, 0.5f, 0), 0.45f, trigger: true, log: true);
        Steps();
        Assert.Equal(30, World.overlapCount);
        Assert.Equal(30, ContactLog.log.Count);
    }

    // 1 listener: a moved unheard collider tests the listeners one by one; 40: it searches the tree.
    [Theory]
    [InlineData(1)]
    [InlineData(40)]
    public void A_moving_unheard_trigger_reaches_still_listeners(int listeners)
    {
        // L0 spans x from -0.5 to 0.5 and further boxes stand 3 apart, so Unheard, from 0.65 to
        // 1.25, touches no listener.
        for (int i = 0; i < listeners; i++) Box("L" + i, new Vector3(i * 3, 0, 0), Vector3.One, trigger: true, log: true);
        Ball("Unheard", new Vector3(0.95f, 0, 0), 0.3f, trigger: true);
        var mover = Ball("M", new Vector3(-3, 0, 0), 0.3f, trigger: true);
        Steps();
        Assert.Empty(ContactLog.log);
        // M now spans x from 0.1 to 0.7, which reaches into L0, ending at 0.5, and into Unheard,
        // starting at 0.65.
        mover.transform.position = new Vector3(0.4f, 0, 0);
        Steps();
        Assert.Equal("L0+M", ContactLog.Text());
        Assert.Equal(1, World.overlapCount); // M also overlaps Unheard, which nobody hears
        // Only the row with 40 listeners has an L1 at x = 3 to enter, and the exit from L0 must be
        // logged ahead of that enter.
        mover.transform.position = new Vector3(3, 0, 0);
        Steps();
        Assert.Equal(listeners == 1 ? "L0+M L0-M" : "L0+M L0-M L1+M", ContactLog.Text());
    }

    [Fact]
    public void A_listener_added_inside_an_overlap_hears_it_begin_at_the_next_step()
    {
        var a = Box("A", Vector3.Zero, Vector3.One, trigger: true);
        Box("B", new Vector3(0.5f, 0, 0), Vector3.One, trigger: true);
        Steps();
        Assert.Equal(0, World.overlapCount);
        // Neither box moves after this, so the next step has to take up the pair because of the
        // new listener alone.
        a.gameObject.AddComponent<ContactLog>();
        Steps();
        Assert.Equal("A+B", ContactLog.Text());
        Assert.True(World.AreOverlapping(a, Find("B")));
    }

    [Fact]
    public void A_moving_unheard_trigger_finds_an_object_that_started_listening_after_the_listeners_were_gathered()
    {
        Box("Far", new Vector3(20, 0, 0), Vector3.One, trigger: true, log: true);
        var still = Box("Still", new Vector3(3, 0, 0), Vector3.One, trigger: true);
        var mover = Ball("M", new Vector3(-3, 0, 0), 0.3f, trigger: true);
        // The mover creeps from -3 to -2.7, far from both boxes, so these steps run with a moving
        // trigger while Far is the only listener.
        for (int i = 0; i < 3; i++) { mover.transform.position += new Vector3(0.1f, 0, 0); Steps(); }
        Assert.Empty(ContactLog.log);

        still.gameObject.AddComponent<ContactLog>();
        Steps();
        mover.transform.position = new Vector3(3, 0, 0);
        Steps();
        Assert.Equal("Still+M", ContactLog.Text());
    }

    [Fact]
    public void A_ball_spinning_in_place_keeps_its_contacts()
    {
        var ball = Ball("Coin", new Vector3(0, 0.5f, 0), 0.45f, trigger: true);
        Walker("P", new Vector3(0, 0, 0));
        Steps();
        Assert.Equal("P+Coin", ContactLog.Text());
        // A false exit and enter in any of the fifty turns would lengthen the log, so comparing
        // the text once after the loop is enough.
        for (int i = 0; i < 50; i++)
        {
            ball.transform.rotation = MathX.Euler(0, i * 37f, 0);
            Steps();
        }
        Assert.Equal("P+Coin", ContactLog.Text());
        ball.transform.position = new Vector3(5, 0.5f, 0);
        Steps();
        Assert.Equal("P+Coin P-Coin", ContactLog.Text());
    }

    /// <summary>
    /// Keeps enters minus exits in a plain integer, so that hearing a contact allocates nothing by
    /// itself.
    /// </summary>
    sealed class Counter : Component
    {
        public int inside;
        protected override void OnTriggerEnter(Collider other) => inside++;
        protected override void OnTriggerExit(Collider other) => inside--;
    }

    [Fact]
    public void Twenty_overlaps_beginning_in_one_step_allocate_nothing()
    {
        Counter? ear = null;
        // The outer lambda builds a fresh scene and returns the action to be measured: one move
        // into the boxes and one step.
        Assert.Equal(0, Alloc.LeastFresh(() =>
        {
            Fresh();
            for (int i = 0; i < 20; i++) Box("T" + i, new Vector3(0.02f * i, 1, 0), Vector3.One, trigger: true);
            var walker = Walker("P", new Vector3(-5, 0, 0), log: false);
            ear = walker.gameObject.AddComponent<Counter>();
            Steps(3);
            return () => { walker.transform.position = Vector3.Zero; Steps(); };
        }));
        // Shows that the measured step really began twenty overlaps; without this, zero
        // allocations could mean that nothing happened.
        Assert.Equal(20, ear!.inside);
    }

    static Collider Find(string name) => Engine.FindAll<Collider>().Find(c => c.name == name)!;
}
