/*
 * Walks the creature through gates that change its form and checks what both sides hold
 * afterwards. A gate swaps: the creature takes the gate's animal and the gate keeps the form it
 * gave up, so most checks read currentLimbs and the gate's type together. The levels come from
 * ObstacleTests.Corridor, and Gates finds the portals in the level booted there. A change runs an
 * effect and a lock-out over many frames, so when a test steps matters as much as where the
 * creature stands.
 */
using System.Numerics;
using Platform;
using Xunit;
using static GlobalSettings;

namespace Tests.Game;

public class PortalTests
{
    /// <summary>
    /// Sorted by z, so index 0 is the gate the creature meets first, whatever the order in the
    /// level file.
    /// </summary>
    static List<Portal> Gates() =>
        GlobalSettings.scr.levelController.spawnedObject!.GetComponentsInChildren<Portal>(true).OrderBy(g => g.transform.position.Z).ToList();

    [Fact]
    public void Walking_through_swaps_forms_both_ways_and_the_gate_opens_and_turns_to_the_player()
    {
        var hub = ObstacleTests.Corridor("{ \"type\": \"Portal\", \"position\": [0, 0, 5], \"animal\": \"Bird\" }");
        var gate = Gates()[0];
        var p = hub.player;
        // Weight 100 is the closed gate; it must have dropped below 50 by the time the creature is
        // changed.
        Assert.Equal(100f, gate.skinnedMesh!.GetBlendShapeWeight(0));
        Input.SetStick(new Vector2(0, 1));
        Assert.True(Engine.RunUntil(() => p.currentLimbs == Animals.Bird, 240), "the gate never changed the creature");
        Assert.Equal(Animals.Normal, gate.type);
        Assert.True(gate.isLookingAtPlayer);
        Assert.True(gate.skinnedMesh.GetBlendShapeWeight(0) < 50f, "the gate did not open on approach");
        Engine.Run(80); // on past the gate, and the gate's lock-out is over
        Assert.True(gate.isReady);
        // The symbol over the gate must follow the swap, showing the form now on offer and hiding
        // the one just taken.
        Assert.Equal((int)Animals.Normal, gate.shownIndex);
        Assert.True(gate.choices.GetChild((int)Animals.Normal).gameObject.activeSelf);
        Assert.False(gate.choices.GetChild((int)Animals.Bird).gameObject.activeSelf);
        Input.SetStick(new Vector2(0, -1));
        Assert.True(Engine.RunUntil(() => p.currentLimbs == Animals.Normal, 240), "walking back through did not swap back");
        Assert.Equal(Animals.Bird, gate.type);
        Input.SetStick(Vector2.Zero);
    }

    [Theory]
    [InlineData(Animals.Elephant)]
    [InlineData(Animals.Rhino)]
    public void A_big_form_walking_on_through_a_gate_keeps_the_small_form_it_took(Animals big)
    {
        // The big body touches the gate early; the small form it becomes is outside the gate again
        // and walks on into it: that must not swap back.
        var hub = ObstacleTests.Corridor("{ \"type\": \"Portal\", \"position\": [0, 0, 5], \"animal\": \"Snake\" }");
        var p = hub.player;
        p.ChangeLimbs(big, false);
        Engine.RunUntil(() => p.canMove, 120);
        Input.SetStick(new Vector2(0, 1));
        Assert.True(Engine.RunUntil(() => p.currentLimbs == Animals.Snake, 240), "the gate never changed the creature");
        // A moment's pause, past the gate's lock-out, then on through it.
        Input.SetStick(Vector2.Zero);
        // Two seconds outlast the lock-out, so it cannot be what prevents a second swap when the
        // walk goes on.
        Engine.Run(120);
        Input.SetStick(new Vector2(0, 1));
        Assert.True(Engine.RunUntil(() => p.transform.position.Z > 9f, 600), "never got past the gate");
        Input.SetStick(Vector2.Zero);
        Assert.Equal(Animals.Snake, p.currentLimbs);
        // One swap leaves the big form in the gate; a second would have put Snake back there and
        // made the creature big again.
        Assert.Equal(big, Gates()[0].type);
    }

    [Fact]
    public void A_second_gate_reached_during_the_change_effect_keeps_its_animal()
    {
        // The second gate is only 0.9 m behind the first, close enough to reach while the effect
        // runs. The water is there because the level check refuses a Fish gate in a level without
        // any.
        var hub = ObstacleTests.Corridor("{ \"type\": \"Portal\", \"position\": [0, 0, 5], \"animal\": \"Bird\" }, { \"type\": \"Portal\", \"position\": [0, 0, 5.9], \"animal\": \"Fish\" }, { \"type\": \"Water\", \"position\": [0, 0, 12], \"size\": [4, 2], \"entryPoints\": [[0, 12]] }");
        var gates = Gates();
        var p = hub.player;
        Input.SetStick(new Vector2(0, 1));
        Assert.True(Engine.RunUntil(() => p.currentLimbs == Animals.Bird, 240));
        // Into the second gate's volume while the change effect still runs.
        Assert.True(Engine.RunUntil(() => p.transform.position.Z > 5.3f, 30), "never reached the second gate");
        Assert.False(p.canChange);
        Input.SetStick(Vector2.Zero);
        Engine.Run(60);
        Assert.Equal(Animals.Bird, p.currentLimbs);
        Assert.Equal(Animals.Fish, gates[1].type);
        // The refused gate must not be left locked out: it keeps its Fish and can still be used
        // later.
        Assert.True(gates[1].isReady);
    }

    [Fact]
    public void A_fish_gate_leaps_the_fish_to_the_entry_point_nearest_the_gate_of_the_nearest_water()
    {
        var hub = ObstacleTests.Corridor(
            "{ \"type\": \"Portal\", \"position\": [0, 0, 4], \"animal\": \"Fish\" }," +
            "{ \"type\": \"Water\", \"name\": \"far\", \"position\": [0, 0, 14], \"size\": [4, 3], \"entryPoints\": [[0, 13]] }," +
            "{ \"type\": \"Water\", \"name\": \"near\", \"position\": [0, 0, 9], \"size\": [4, 3], \"entryPoints\": [[1, 10], [-1, 8], [1.5, 9]] }");
        var gate = Gates()[0];
        // Measured from the gate at (0, 4), the near pool's points are about 6.1, 4.1 and 5.2 m
        // away, so the second, (-1, 8), wins; the order in the file does not matter.
        Assert.Equal(new Vector3(-1, 0, 8), gate.closestWaterPoint!.position);
        var p = hub.player;
        Input.SetStick(new Vector2(0, 1));
        Assert.True(Engine.RunUntil(() => p.currentLimbs == Animals.Fish, 240));
        Input.SetStick(Vector2.Zero);
        // The leap takes over the movement, so canMove stays false until the fish lands on the
        // chosen point.
        Assert.False(p.canMove);
        Assert.True(Engine.RunUntil(() => p.canMove, 60), "the leap never ended");
        Assert.Equal(-1f, p.transform.position.X, 2);
        Assert.Equal(8f, p.transform.position.Z, 2);
        Assert.True(p.agent.enabled);
        // A fish must be able to swim on from where it landed, so the blockers of both pools are
        // off, not only those of the near one.
        Assert.All(hub.waterObstacles, w => Assert.False(w.enabled));
    }
}
