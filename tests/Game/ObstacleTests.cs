/*
 * Plays small generated levels in the running engine and checks what a piece across the corridor
 * does to each creature form. Corridor writes a level file to a temporary folder, boots it and
 * returns the hub once play has started; a test then sets the form with Become, pushes the stick,
 * steps frames and reads the result from the player, the obstacle or the hub. FindObstacle looks
 * through the global scr, so it must follow a Corridor call. The stick is shared engine input and
 * stays pushed until it is set again, which is why tests zero it once the walk is done.
 */
using System.Numerics;
using Platform;
using StandardAssets;
using Xunit;
using static GlobalSettings;

namespace Tests.Game;

/// <summary>Small corridor levels with one piece right across the way, played through the real contacts.</summary>
public class ObstacleTests
{
    /// <summary>
    /// Must match the 8 written as z in the JSON strings below: the limits for passing and being
    /// held are counted from it, so a piece moved in the JSON alone would be judged against the
    /// wrong place.
    /// </summary>
    const float PieceZ = 8f;

    /// <summary>A corridor 4 m wide from the start to the elevator with <paramref name="pieces"/> in it, booted and playing.</summary>
    internal static GlobalSettings Corridor(string pieces)
    {
        // Callers may end the list with a comma or not: trailing blanks and commas are cut and a
        // comma is put back, so both spellings join cleanly to the Finish object. At least one
        // piece is needed, since an empty string would leave two commas in a row.
        pieces = pieces.TrimEnd().TrimEnd(',') + ",";
        var tiles = "";
        // Five tiles, at z = 0, 4, 8, 12 and 16, each with its own comma. The pieces therefore
        // start at objects[5] when a message names an index, and the Finish stands 3.2 m past the
        // last tile's centre.
        for (int z = 0; z <= 16; z += 4) tiles += $"{{ \"type\": \"Ground\", \"position\": [0, 0, {z}], \"layout\": \"TwoWallSides\" }},";
        var json = $"{{ \"objects\": [ {tiles} {pieces} {{ \"type\": \"Finish\", \"position\": [0, 0, 19.2], \"neededKey\": 0 }} ], \"route\": [[0, 19.2]] }}";
        var file = Path.Combine(TempFolders.Make("level"), "corridor.json");
        File.WriteAllText(file, json);
        // A sandbox: the tests set the forms by hand, so it need not be winnable on its own.
        var hub = GameFixture.Boot(levelFile: file, sandbox: true);
        // Checked before any waiting, so that a refused level fails here with the recent log
        // lines, instead of as a null reference further on.
        Assert.True(hub.levelController.spawned != null, "the test level was refused: " + string.Join(" | ", Log.recent));
        // Play is started only when the creature can be steered, which takes both canMove and an
        // enabled agent; the wait is capped at 600 frames. The single frame after StartGame hands
        // the caller a level already in play.
        Engine.RunUntil(() => hub.player.canMove && hub.player.agent.enabled, 600);
        SA.StartGame();
        Engine.Step(GameFixture.Frame);
        return hub;
    }

    /// <summary>
    /// Changes the form directly, without a gate, and runs up to 120 frames until the creature can
    /// move again, so a walk that follows is not lost to the change. Normal is the form a level
    /// starts in, so it needs no change.
    /// </summary>
    static void Become(Player p, Animals a)
    {
        if (a == Animals.Normal) return;
        p.ChangeLimbs(a, false);
        Engine.RunUntil(() => p.canMove, 120);
    }

    /// <summary>Walks straight on for <paramref name="seconds"/>.</summary>
    static void Walk(float seconds)
    {
        // The stick holds full forward for a whole number of frames at 60 a second, the cast
        // dropping any fraction: 6 s gives 360 frames. Releasing it afterwards keeps the creature
        // from walking on in later steps.
        Input.SetStick(new Vector2(0, 1));
        Engine.Run((int)(seconds * 60));
        Input.SetStick(Vector2.Zero);
    }

    public enum Outcome { Passes, Blocked, Dies }

    /// <summary>
    /// The first value only labels failures; the JSON decides what is built. The dark-room rows
    /// carry a Fog because the level check refuses a darkRoom door without one, and it sits at z =
    /// 40, beyond the corridor. The water reaches from z = 6.5 to 9.5, so its entry point at z = 7
    /// lies inside it, as the check also demands.
    /// </summary>
    public static TheoryData<string, string, Animals, Outcome> Kinds => new()
    {
        { "Wall", "{ \"type\": \"Wall\", \"position\": [0, 0, 8], \"length\": 4 }", Animals.Normal, Outcome.Blocked },
        { "Wall", "{ \"type\": \"Wall\", \"position\": [0, 0, 8], \"length\": 4 }", Animals.Bird, Outcome.Passes },
        { "Wall", "{ \"type\": \"Wall\", \"position\": [0, 0, 8], \"length\": 4 }", Animals.Elephant, Outcome.Blocked },
        { "Breakable", "{ \"type\": \"Breakable\", \"position\": [0, 0, 8], \"length\": 4 }", Animals.Normal, Outcome.Blocked },
        { "Breakable", "{ \"type\": \"Breakable\", \"position\": [0, 0, 8], \"length\": 4 }", Animals.Elephant, Outcome.Passes },
        { "Breakable", "{ \"type\": \"Breakable\", \"position\": [0, 0, 8], \"length\": 4 }", Animals.Rhino, Outcome.Passes },
        { "Breakable", "{ \"type\": \"Breakable\", \"position\": [0, 0, 8], \"length\": 4 }", Animals.Bird, Outcome.Passes },
        { "Water", "{ \"type\": \"Water\", \"position\": [0, 0, 8], \"size\": [4, 3], \"entryPoints\": [[0, 7]] }", Animals.Normal, Outcome.Blocked },
        { "Water", "{ \"type\": \"Water\", \"position\": [0, 0, 8], \"size\": [4, 3], \"entryPoints\": [[0, 7]] }", Animals.Fish, Outcome.Passes },
        { "Laser", "{ \"type\": \"Laser\", \"position\": [0, 0, 8], \"length\": 4, \"depth\": 3, \"beams\": 2 }", Animals.Normal, Outcome.Dies },
        { "Laser", "{ \"type\": \"Laser\", \"position\": [0, 0, 8], \"length\": 4, \"depth\": 3, \"beams\": 2 }", Animals.Elephant, Outcome.Dies },
        { "Laser", "{ \"type\": \"Laser\", \"position\": [0, 0, 8], \"length\": 4, \"depth\": 3, \"beams\": 2 }", Animals.Snake, Outcome.Passes },
        { "Laser", "{ \"type\": \"Laser\", \"position\": [0, 0, 8], \"length\": 4, \"depth\": 3, \"beams\": 2 }", Animals.Bird, Outcome.Passes },
        { "Door", "{ \"type\": \"Key\", \"position\": [0, 0.6, 3] }, { \"type\": \"Door\", \"position\": [0, 0, 8], \"width\": 2.4 }", Animals.Normal, Outcome.Passes },
        { "Door", "{ \"type\": \"Key\", \"position\": [0, 0.6, 3] }, { \"type\": \"Door\", \"position\": [0, 0, 8], \"width\": 2.4, \"darkRoom\": true }, { \"type\": \"Fog\", \"position\": [0, 0, 40] }", Animals.Normal, Outcome.Blocked },
        { "Door", "{ \"type\": \"Key\", \"position\": [0, 0.6, 3] }, { \"type\": \"Door\", \"position\": [0, 0, 8], \"width\": 2.4, \"darkRoom\": true }, { \"type\": \"Fog\", \"position\": [0, 0, 40] }", Animals.Bat, Outcome.Passes },
        // A door of the default width lets the big forms through; 2.4 m is too narrow for them.
        { "Door", "{ \"type\": \"Key\", \"position\": [0, 0.6, 3] }, { \"type\": \"Door\", \"position\": [0, 0, 8] }", Animals.Elephant, Outcome.Passes },
        { "Door", "{ \"type\": \"Key\", \"position\": [0, 0.6, 3] }, { \"type\": \"Door\", \"position\": [0, 0, 8] }", Animals.Rhino, Outcome.Passes },
        { "Door", "{ \"type\": \"Key\", \"position\": [0, 0.6, 3] }, { \"type\": \"Door\", \"position\": [0, 0, 8], \"width\": 2.4 }", Animals.Elephant, Outcome.Blocked },
        { "Glass", "{ \"type\": \"Glass\", \"position\": [0, 0, 8], \"length\": 4 }", Animals.Normal, Outcome.Blocked },
        { "Glass", "{ \"type\": \"Glass\", \"position\": [0, 0, 8], \"length\": 4 }", Animals.Bird, Outcome.Passes },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_lets_its_forms_pass_and_holds_or_kills_the_rest(string kind, string pieces, Animals form, Outcome expected)
    {
        var hub = Corridor(pieces);
        var p = hub.player;
        Become(p, form);
        Walk(6f);
        float z = p.transform.position.Z;
        // Death is asked first, so a creature killed beyond the piece still counts as Dies.
        // Passing takes more than 1.5 m past the middle of the piece, which is z over 9.5.
        var got = p.dead ? Outcome.Dies : z > PieceZ + 1.5f ? Outcome.Passes : Outcome.Blocked;
        Assert.True(expected == got, $"{kind} as {form}: expected {expected}, got {got} (z = {z:0.00}, health {hub.playerHealth})");
        // A z from 8 to 9.5 is too little for a pass but also means the piece did not hold, so a
        // creature stuck halfway through fails here although its outcome reads Blocked.
        if (got == Outcome.Blocked) Assert.True(z < PieceZ, $"{kind} as {form}: through the piece at z = {z:0.00}");
    }

    /// <summary>
    /// The lock opens in two steps, checked in order: locked turns false as soon as the key sets
    /// off, while the lock object is hidden only when the key arrives. Code that needs the door to
    /// look open must wait for the second.
    /// </summary>
    [Fact]
    public void A_door_is_locked_from_the_start_and_a_carried_key_flies_in_and_opens_it()
    {
        var hub = Corridor("{ \"type\": \"Key\", \"position\": [0, 0.6, 3] }, { \"type\": \"Door\", \"name\": \"door\", \"position\": [0, 0, 8], \"width\": 2.4 },");
        var door = FindObstacle(Obstacles.Door);
        Assert.True(door.locked);
        Assert.True(door.lockGO!.activeSelf);
        var p = hub.player;
        Input.SetStick(new Vector2(0, 1));
        Assert.True(Engine.RunUntil(() => hub.collectedKey == 1, 240), "the key was never picked up");
        // Fetched while the key is still a child of the player's key holder; once in flight it has
        // no parent and could not be found this way.
        var key = p.keys.GetChild(0);
        Assert.True(Engine.RunUntil(() => !door.locked, 240), "no key flew to the door");
        // Under way: the key is out of the player's pocket, flying to the door.
        Assert.True(key.gameObject.activeSelf);
        Assert.Null(key.parent);
        Assert.True(Engine.RunUntil(() => !door.lockGO.activeSelf, 60), "the key never arrived");
        Assert.Equal(0, hub.collectedKey);
        Assert.False(hub.keyObject.activeSelf);
        // The stick has been forward since before the pickup, so these three seconds carry the
        // creature on through the opened door.
        Engine.Run(180);
        Input.SetStick(Vector2.Zero);
        Assert.True(p.transform.position.Z > PieceZ + 1.5f, $"stuck at z = {p.transform.position.Z:0.00} behind the opened door");
        // Spending a key builds no counter text.
        Assert.Equal(0, Alloc.Least(() => { hub.collectedKey = 4; door.UnLock(); }));
        // The measured action sets the count to 4 before it unlocks, so the count ends at 3
        // however many times the action is run.
        Assert.Equal("x3", hub.keyText.text);
    }

    [Fact]
    public void A_key_picked_up_inside_a_locked_door_s_zone_opens_the_door()
    {
        // The key lies 1.2 m before the door, well inside its approach zone: it counts only after its
        // flight, when the creature is already in the zone, and the door still takes it.
        var hub = Corridor("{ \"type\": \"Key\", \"position\": [0, 0.6, 6.8] }, { \"type\": \"Door\", \"position\": [0, 0, 8] },");
        var door = FindObstacle(Obstacles.Door);
        var p = hub.player;
        Input.SetStick(new Vector2(0, 1));
        // Either condition ends the wait: the door may take the key as soon as it is counted, and
        // then collectedKey could be back at 0 before the frame is over.
        Assert.True(Engine.RunUntil(() => hub.collectedKey == 1 || !door.locked, 400), "the key was never picked up");
        Assert.True(Engine.RunUntil(() => !door.lockGO!.activeSelf, 120), "the door stayed locked with the key in the pocket");
        Engine.Run(150);
        Input.SetStick(Vector2.Zero);
        Assert.Equal(0, hub.collectedKey);
        Assert.True(p.transform.position.Z > PieceZ + 1.5f, $"stuck at z = {p.transform.position.Z:0.00} before the door");
    }

    [Fact]
    public void An_intact_brick_wall_does_not_give_when_walked_along()
    {
        var hub = Corridor("{ \"type\": \"Breakable\", \"position\": [0, 0, 8], \"length\": 4 },");
        var wall = FindObstacle(Obstacles.Breakable);
        var start = wall.breakableRbs.Select(rb => rb.transform.position).ToArray();
        // Kinematic is the state of an unbroken wall's bricks; after a break the same flag reads
        // false on them.
        Assert.All(wall.breakableRbs, rb => Assert.True(rb.isKinematic));
        // Up to the wall, then along it one way and the other, pressing into it.
        Input.SetStick(new Vector2(0, 1));
        Engine.Run(150);
        // Mostly sideways with some forward push, normalised to full stick: about (0.93, 0.37).
        // The creature slides along the wall and keeps leaning on it.
        Input.SetStick(Vector2.Normalize(new Vector2(1, 0.4f)));
        Engine.Run(90);
        Input.SetStick(Vector2.Normalize(new Vector2(-1, 0.4f)));
        // Longer than the 90 frames spent going the other way, so the creature comes back past the
        // middle and rubs along the other half too.
        Engine.Run(150);
        Input.SetStick(Vector2.Zero);
        // The largest shift of a single brick, so one loose brick fails the test even if the rest
        // hold.
        float moved = wall.breakableRbs.Select((rb, i) => Vector3.Distance(rb.transform.position, start[i])).Max();
        Assert.True(moved < 0.001f, $"a brick moved {moved:0.000} m");
        Assert.False(wall.isBroken);
    }

    /// <summary>
    /// Tests the water's effect apart from its blocking. The blockers would hold a form such as
    /// Normal at the edge, so they are switched off, and only after Become, so that the change of
    /// form cannot touch them afterwards.
    /// </summary>
    [Theory]
    [InlineData(Animals.Normal, true)]
    [InlineData(Animals.Bird, true)]
    [InlineData(Animals.Elephant, true)]
    [InlineData(Animals.Snake, true)]
    [InlineData(Animals.Fish, false)]
    public void Water_drowns_every_form_but_the_fish(Animals form, bool drowns)
    {
        var hub = Corridor("{ \"type\": \"Water\", \"position\": [0, 0, 8], \"size\": [4, 3], \"entryPoints\": [[0, 7]] },");
        var p = hub.player;
        Become(p, form);
        // Keep the way in open whatever the form, so the creature reaches the water itself.
        for (int i = 0; i < hub.waterObstacles.Count; i++) hub.waterObstacles[i].enabled = false;
        var obstacle = FindObstacle(Obstacles.Water);
        obstacle.DisableAll();
        Input.SetStick(new Vector2(0, 1));
        // A speed of 6 marks swimming, against 3 on land, so the wait ends when the creature
        // either drowns or starts to swim.
        bool inWater = Engine.RunUntil(() => p.dead || p.MoveSpeed == 6f, 300);
        Assert.True(inWater, $"{form} never reached the water");
        Assert.Equal(drowns, p.dead);
        // Two more seconds must not change the verdict: a drowned form stays dead, and the fish
        // stays alive and gets beyond the water's far edge at z = 9.5.
        Engine.Run(120);
        Input.SetStick(Vector2.Zero);
        Assert.Equal(drowns, p.dead);
        if (!drowns)
        {
            Assert.True(p.transform.position.Z > 10f, "the fish did not swim across");
            Assert.Equal(3f, p.MoveSpeed); // out of the last water
        }
    }

    [Fact]
    public void Broken_pieces_lie_still_on_the_ground_then_pop_and_vanish()
    {
        var hub = Corridor("{ \"type\": \"Breakable\", \"position\": [0, 0, 8], \"length\": 4 },");
        var wall = FindObstacle(Obstacles.Breakable);
        var start = new Vector3[wall.breakableRbs.Count];
        for (int i = 0; i < start.Length; i++) start[i] = wall.breakableRbs[i].transform.position;
        Engine.Run(120);
        // Compared exactly, with no tolerance: an untouched wall may not settle or drift at all in
        // two seconds of play.
        for (int i = 0; i < start.Length; i++) Assert.Equal(start[i], wall.breakableRbs[i].transform.position);

        Become(hub.player, Animals.Rhino);
        Input.SetStick(new Vector2(0, 1));
        Assert.True(Engine.RunUntil(() => wall.isBroken, 400), "the rhino never broke the wall");
        Assert.False(wall.mainObstacle!.enabled);
        Assert.True(hub.mainCamera.isShaking);
        Engine.Run(90); // on through the rubble and out of it
        Input.SetStick(Vector2.Zero);
        Engine.Run(80); // 2.8 s after the break: fallen and at rest
        // The limits leave room for a piece that has sunk a little or is barely stirring; a height
        // of -0.3 m or a speed of 0.3 m/s already fails.
        foreach (var rb in wall.breakableRbs)
        {
            Assert.False(rb.isKinematic);
            Assert.True(rb.transform.position.Y > -0.3f, $"a piece fell through the ground: {rb.transform.position}");
            Assert.True(rb.velocity.Length() < 0.3f, $"a piece still moves at {rb.velocity.Length():0.00} m/s");
        }
        // Counted from the break this is 90 + 80 + 40 = 210 frames, 3.5 s, by which time the
        // pieces must be hidden. Changing how long they lie means changing these counts as well.
        Engine.Run(40);
        Assert.All(wall.breakableRbs, rb => Assert.False(rb.gameObject.activeSelf));
        // A bird flying over afterwards leaves the broken wall open.
        wall.DisableAll();
        // On an intact piece this puts the blockers back. The bricks are hidden by now, so a
        // blocker restored here would be an invisible wall.
        wall.EnableAll();
        Assert.False(wall.mainObstacle.enabled);
        wall.Break(); // a second break does nothing
        Assert.All(wall.breakableRbs, rb => Assert.False(rb.gameObject.activeSelf));
    }

    [Fact]
    public void Leaving_the_fly_over_volume_as_the_bird_puts_back_every_blocker_of_the_piece_a_door_s_included()
    {
        // The key lies beyond the door, at z = 14, and the flight stops soon after 11.5, so the
        // door has no key to take and must still be locked at the end.
        var hub = Corridor("{ \"type\": \"Door\", \"position\": [0, 0, 8], \"width\": 2.4 }, { \"type\": \"Key\", \"position\": [0, 0.6, 14] },");
        var door = FindObstacle(Obstacles.Door);
        // This also guards the wait below: TrueForAll is true for an empty array, so a door
        // without blockers would otherwise seem to open at once.
        Assert.True(door.allObstacles.Length >= 3, "a door has its jambs and its lock");
        var p = hub.player;
        Become(p, Animals.Bird);
        Input.SetStick(new Vector2(0, 1));
        Assert.True(Engine.RunUntil(() => Array.TrueForAll(door.allObstacles, o => !o.enabled), 240), "flying in did not open the door's blocking");
        Assert.True(Engine.RunUntil(() => p.transform.position.Z > 11.5f, 240), "the bird did not fly over the door");
        Input.SetStick(Vector2.Zero);
        // At z = 11.5 the bird is 3.5 m past the door and out of its volume; two frames are enough
        // for the blockers to return.
        Engine.Run(2);
        Assert.All(door.allObstacles, o => Assert.True(o.enabled));
        Assert.True(door.locked);
    }

    // Walls shown per layout, by index (0 left, 1 right, 2 back, 3 front).
    public static TheoryData<Grounds, int[]> Layouts => new()
    {
        { Grounds.NoWalls, [] }, { Grounds.OneWallLeft, new[] { 0 } }, { Grounds.OneWallRight, new[] { 1 } },
        { Grounds.OneWallFront, new[] { 3 } }, { Grounds.OneWallBack, new[] { 2 } }, { Grounds.TwoWallSides, new[] { 0, 1 } },
        { Grounds.TwoWallFront, new[] { 2, 3 } }, { Grounds.ThreeWallFrontOpen, new[] { 0, 1, 2 } }, { Grounds.ThreeWallBackOpen, new[] { 0, 1, 3 } },
        { Grounds.ThreeWallRightOpen, new[] { 0, 2, 3 } }, { Grounds.ThreeWallLeftOpen, new[] { 1, 2, 3 } }, { Grounds.FullWall, new[] { 0, 1, 2, 3 } },
        { Grounds.CornerLeftBack, new[] { 0, 2 } }, { Grounds.CornerLeftFront, new[] { 0, 3 } }, { Grounds.CornerRightBack, new[] { 1, 2 } },
        { Grounds.CornerRightFront, new[] { 1, 3 } }, { Grounds.Jump, [] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_tile_shows_the_walls_of_its_layout_and_registers_just_those_as_edge_walls(Grounds layout, int[] walls)
    {
        var hub = Corridor($"{{ \"type\": \"Ground\", \"name\": \"tile\", \"position\": [12, 0, 4], \"layout\": \"{layout}\" }},");
        // The tile stands at x = 12, clear of the corridor, and is picked by name because the
        // corridor's five tiles are Ground pieces too.
        Ground tile = null!;
        foreach (var g in hub.levelController.spawnedObject!.GetComponentsInChildren<Ground>(true))
            if (g.gameObject.name == "tile") tile = g;
        for (int i = 0; i < 4; i++)
        {
            // Positions in gameObjects follow the same wall order as the table: OneWallBack lists
            // 2, so gameObjects[2] must show while 0, 1 and 3 stay hidden.
            bool shown = Array.IndexOf(walls, i) >= 0;
            Assert.Equal(shown, tile.gameObjects[i].activeSelf);
            // Checked both ways: a hidden wall left in edgeWalls fails just as a shown one missing
            // from it does.
            Assert.Equal(shown, hub.edgeWalls.Contains(tile.gameObjects[i].GetComponent<NavMeshObstacle>()!));
        }
        bool jump = layout == Grounds.Jump;
        // Jump and NoWalls both show no walls; what tells them apart is that Jump hides the ground
        // and shows the jump objects instead.
        Assert.Equal(!jump, tile.ground.activeSelf);
        Assert.All(tile.jumpGameObjects, o => Assert.Equal(jump, o.activeSelf));
    }

    /// <summary>The rhino's run through a brick wall: where it and every brick are two seconds after the break.</summary>
    static Vector3[] RhinoThroughTheWall()
    {
        var hub = Corridor("{ \"type\": \"Breakable\", \"position\": [0, 0, 8], \"length\": 4 },");
        var wall = FindObstacle(Obstacles.Breakable);
        Become(hub.player, Animals.Rhino);
        Input.SetStick(new Vector2(0, 1));
        Assert.True(Engine.RunUntil(() => wall.isBroken, 400), "the rhino never broke the wall");
        Engine.Run(120);
        Input.SetStick(Vector2.Zero);
        // One slot per brick and a last one for the creature: with n bricks, 0 to n - 1 are bricks
        // and n is the rhino. The replay test prints this index when two runs differ.
        var at = new Vector3[wall.breakableRbs.Count + 1];
        for (int i = 0; i < wall.breakableRbs.Count; i++) at[i] = wall.breakableRbs[i].transform.position;
        at[^1] = hub.player.transform.position;
        return at;
    }

    /// <summary>
    /// Each run boots its own level, so state left over from the first, or a random value that
    /// differs between runs, shows up as a difference. Positions are compared exactly, so even a
    /// rounding change fails.
    /// </summary>
    [Fact]
    public void A_level_played_again_with_the_same_input_ends_in_the_same_places()
    {
        var first = RhinoThroughTheWall();
        var again = RhinoThroughTheWall();
        for (int i = 0; i < first.Length; i++) Assert.True(first[i] == again[i], $"#{i}: {first[i]} then {again[i]}");
    }

    /// <summary>
    /// Searches inactive objects too and throws when nothing matches, so callers need no null
    /// check. It returns the first match, so a level with two pieces of a kind would need another
    /// way to reach the second.
    /// </summary>
    internal static Obstacle FindObstacle(Obstacles kind)
    {
        foreach (var o in GlobalSettings.scr.levelController.spawnedObject!.GetComponentsInChildren<Obstacle>(true))
            if (o.type == kind) return o;
        throw new InvalidOperationException("no " + kind);
    }
}
