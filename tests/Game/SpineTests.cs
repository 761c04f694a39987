/*
 * Exercises the running game from the stick and pointer through the player, hub, camera and
 * elevator to the end of a level. Most tests boot a level with GameFixture or a corridor helper,
 * feed Input or place objects, advance Engine by frames, then read state from the hub and its
 * player. Nothing moves between steps, so values set by hand hold until the next Engine call.
 * Engine, Input, Values, Preferences and Time are static and shared, which is why a test starts
 * with a boot or a reset.
 */
using Game.Setup;
using System.Numerics;
using Game.Content;
using Platform;
using StandardAssets;
using Xunit;
using static GlobalSettings;

namespace Tests.Game;

/// <summary>
/// Covers how the stick becomes movement: thresholds, direction, acceleration, and the moments when
/// input is ignored.
/// </summary>
public class MovementTests
{
    /// <summary>
    /// The threshold is inclusive and the range above it is not stretched: 0.19 gives no speed,
    /// while 0.2 gives 0.2 of MoveSpeed rather than starting again from zero.
    /// </summary>
    [Theory]
    [InlineData(0.19f, 0f)]
    [InlineData(0.2f, 0.2f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    public void Dead_zone_and_partial_deflection(float deflection, float speedFraction)
    {
        var hub = GameFixture.BootAndPlay();
        var player = hub.player;
        Input.SetStick(new Vector2(deflection, 0));
        Engine.Run(3);
        float expected = speedFraction * player.MoveSpeed;
        Assert.Equal(expected, player.agent.velocity.Length(), 2);
    }

    [Fact]
    public void Stick_right_walks_world_plus_x_whatever_the_camera()
    {
        var hub = GameFixture.BootAndPlay();
        // With the camera turned 90 degrees, a stick read relative to the camera would move the
        // player along Z; the two checks below tell these cases apart.
        hub.mainCamera.transform.rotation = MathX.Euler(56, 90, 0);
        var start = hub.player.transform.position;
        Input.SetStick(new Vector2(1, 0));
        Engine.Run(20);
        var moved = hub.player.transform.position - start;
        Assert.True(moved.X > 0.5f, $"moved {moved}");
        Assert.True(MathF.Abs(moved.Z) < 0.05f, $"moved {moved}");
    }

    [Fact]
    public void Stick_before_the_first_tap_does_nothing()
    {
        var hub = GameFixture.Boot();
        // The entrance walk moves the player by itself, so the start position is taken only once
        // the agent is on and that walk is over.
        Engine.RunUntil(() => hub.player.agent.enabled, 600);
        var start = hub.player.transform.position;
        Input.SetStick(new Vector2(0, 1));
        Engine.Run(30);
        Assert.False(hub.isGameStarted);
        Assert.Equal(start, hub.player.transform.position);
    }

    [Fact]
    public void Rhino_accelerates_for_about_two_seconds_and_restarts_from_zero()
    {
        var hub = GameFixture.BootAndPlay();
        var p = hub.player;
        p.needAccelerate = true;
        p.MoveSpeed = 6f;
        p.acceleration = 3f;
        // From rest, 6 units of speed at 3 per second take 2 seconds, the middle of the range
        // checked below.
        Input.SetStick(new Vector2(0, 1));
        int steps = 0;
        float before = Time.fixedTimeAsDouble is var t0 ? (float)t0 : 0;
        // Each step is one fixed tick, so the measured time is off by little more than a tick. The
        // step limit ends the loop if the speed never gets there.
        while (p.CurSpeed < 6f && steps < 1000) { Engine.Step(Time.fixedDeltaTime); steps++; }
        float seconds = (float)Time.fixedTimeAsDouble - before;
        Assert.InRange(seconds, 1.9f, 2.1f);
        Input.SetStick(Vector2.Zero);
        // One tick without the stick drops the speed to 0 at once; there is no gradual slowing.
        Engine.Step(Time.fixedDeltaTime);
        Assert.Equal(0f, p.CurSpeed);
    }

    [Fact]
    public void A_chameleon_turns_see_through_when_the_stick_comes_back_and_opaque_at_the_first_push()
    {
        var p = GameFixture.BootAndPlay().player;
        p.ChangeLimbs(Animals.Chameleon, true);
        Engine.Run(25);
        // True only when the head and all materials of all body parts are transparent, so a partly
        // faded creature counts as opaque.
        bool SeeThrough() => p.chameleonHead!.material.transparent && p.chameleonBody.TrueForAll(b => b.materials.All(m => m.transparent));
        Input.SetStick(new Vector2(0, 1));
        Engine.Run(5);
        Assert.False(p.isCamouflaged);
        Assert.False(SeeThrough());
        Input.SetStick(Vector2.Zero);
        // A single tick is enough in both directions: the flag and the materials must switch
        // together, and a half push ends the camouflage just as a full one does.
        Engine.Step(Time.fixedDeltaTime);
        Assert.True(p.isCamouflaged);
        Assert.True(SeeThrough());
        Input.SetStick(new Vector2(0.5f, 0));
        Engine.Step(Time.fixedDeltaTime);
        Assert.False(p.isCamouflaged);
        Assert.False(SeeThrough());
    }

    [Fact]
    public void Entrance_walk_ends_short_of_the_origin_when_frames_do_not_divide_a_second()
    {
        var hub = GameFixture.Boot();
        // At 0.03 s a frame, 33 frames make 0.99 s and 34 make 1.02 s, so no frame lands on a full
        // second. The walk may stop up to 0.1 short of the origin but must not pass it.
        Engine.RunUntil(() => hub.player.agent.enabled, 400, 0.03f);
        var z = hub.player.transform.position.Z;
        Assert.True(z < 0f && z > -0.1f, $"ended at z={z}");
        Assert.True(hub.player.canMove && hub.player.canJump);
    }
}

/// <summary>
/// Covers state kept on the hub and its helpers: health bar, bullet pool, level choice and saved
/// coins.
/// </summary>
public class HubTests
{
    [Fact]
    public void Health_bar_ratios_and_hiding()
    {
        var hub = GameFixture.BootAndPlay();
        Assert.Equal(3, hub.playerHealth);
        hub.UpdateHealthBar();
        Assert.Equal(1f, hub.healthBarFill.fillAmount);
        // Health over the starting 3: 2, 1 and 0 left give two thirds, one third and nothing.
        float[] expected = { 2f / 3f, 1f / 3f, 0f };
        for (int i = 0; i < 3; i++)
        {
            hub.playerHealth--;
            hub.UpdateHealthBar();
            Assert.Equal(expected[i], hub.healthBarFill.fillAmount, 4);
            Assert.Equal(expected[i], hub.healthBarFill2.fillAmount, 4);
        }
        Assert.False(hub.healthBar.activeSelf);
        // Read after the bar was hidden at zero health, so the drop below can only come from
        // updates that go on while it is inactive.
        float trail = hub.healthBarFill3.fillAmount;
        Engine.Run(5);
        Assert.True(hub.healthBarFill3.fillAmount < trail, "the trailing fill keeps gliding while hidden");
    }

    [Fact]
    public void Bullet_pool_hands_out_from_the_front_and_cycles()
    {
        var hub = GameFixture.Boot();
        var first = hub.bullets[0];
        var second = hub.bullets[1];
        int n = hub.bullets.Count;
        Assert.Same(first, hub.GetBulllet());
        Assert.Same(first, hub.lastBullet);
        // Taking a bullet removes it from the list, so it has to be added again to be reused. With
        // three bullets a, b, c: take a, add it back for b, c, a, then two takes lead to a again.
        hub.bullets.Add(first); // a bullet returns itself to the back
        for (int i = 0; i < n - 1; i++) hub.GetBulllet();
        Assert.Same(first, hub.GetBulllet());
        hub.bullets.Clear();
        // An empty pool gives null and makes no new bullet, so callers have to allow for it.
        Assert.Null(hub.GetBulllet());
        _ = second;
    }

    /// <summary>
    /// With three levels, number 7 wraps round to index 1, while 2 and 0 are used as they are.
    /// </summary>
    [Theory]
    [InlineData(7, 1)]
    [InlineData(2, 2)]
    [InlineData(0, 0)]
    public void SpawnLevel_picks_the_level_number_modulo_the_list(int currentLevel, int expectedIndex)
    {
        // No game is booted here; a bare LevelController with its own small list is enough, and
        // the reset clears what earlier tests left in the engine.
        Engine.Reset();
        Values.currentLevel = currentLevel;
        var lc = new GameObject("lc").AddComponent<LevelController>();
        for (int i = 0; i < 3; i++)
        {
            // The builder runs later, so it needs its own copy; capturing i would name each built
            // level after the loop's final value, 3.
            int k = i;
            lc.levels.Add(Template.FromBuilder("L" + k, p => new GameObject("Level" + k, p)));
        }
        lc.SpawnLevel();
        Assert.Same(lc.levels[expectedIndex], lc.spawned);
        lc.testLevel = Template.FromBuilder("T", p => new GameObject("Test", p));
        // The flag takes precedence over the level number, which is still set from above.
        lc.spawnTestLevel = true;
        lc.SpawnLevel();
        Assert.Same(lc.testLevel, lc.spawned);
    }

    [Fact]
    public void Coins_are_saved_at_a_win_and_not_at_a_loss()
    {
        var hub = GameFixture.BootAndPlay();
        hub.collectedCoin = 5;
        hub.Win();
        Assert.Equal(5, Preferences.GetInt(MoneyKey));
        // A different number from the saved 5, so a save made by Lose would show.
        hub.collectedCoin = 9;
        hub.Lose();
        Assert.Equal(5, Preferences.GetInt(MoneyKey));
    }
}

/// <summary>
/// Covers view scaling, shakes and switching views. The shake tests turn follow off, so that only
/// the shake can move the camera away from its resting position.
/// </summary>
public class CameraTests
{
    [Fact]
    public void Views_are_scaled_once_for_a_tall_screen()
    {
        var hub = GameFixture.Boot(width: 1080, height: 2340);
        // Loaded afresh from the content, so it holds the authored numbers to compare with the
        // views the hub has already scaled.
        var authored = ContentLoader.Load(GameFixture.ContentDir).settings.cameraViews.Find(v => v.type == CameraTypes.Following)!;
        var view = hub.cameraViews.Find(v => v.type == CameraTypes.Following)!;
        // 2340/1080 divided by 16/9 is 1.21875.
        Assert.Equal(1.21875f, SA.CameraScale(), 4);
        Assert.Equal(authored.position[1] * 1.21875f, view.position.Y, 3);
        // Scaling repeated on a later frame would multiply the height again, to about 1.485 times
        // the authored one.
        Engine.Run(10);
        Assert.Equal(authored.position[1] * 1.21875f, view.position.Y, 3);
    }

    [Fact]
    public void A_shake_requested_during_another_is_dropped()
    {
        var hub = GameFixture.BootAndPlay();
        int before = SA.hapticRequests;
        var rest = hub.mainCamera.transform.localPosition;
        hub.mainCamera.follow = false;
        hub.mainCamera.CameraShake(ShakeTypes.Medium);
        hub.mainCamera.CameraShake(ShakeTypes.Heavy);
        // Each accepted shake asks for one haptic, so a rise of 1 after two calls shows that the
        // second was refused.
        Assert.Equal(before + 1, SA.hapticRequests);
        Assert.True(hub.mainCamera.isShaking);
        Engine.Run(5);
        Assert.False(hub.mainCamera.isShaking);
        Assert.Equal(rest, hub.mainCamera.transform.localPosition);
    }

    /// <summary>
    /// Taking the first displacement as time zero, the rows fit a shake that still has time left at
    /// 33 ms but none at 50 ms: 0, 17 and 33 ms at 60 frames a second, 0 and 33 ms at 30.
    /// </summary>
    [Theory]
    [InlineData(true, 60, 3)]
    [InlineData(true, 30, 2)]
    [InlineData(false, 60, 0)]
    public void A_medium_shake_displaces_the_camera_on_each_frame_it_has_time_left(bool shakeOn, int fps, int displacements)
    {
        var hub = GameFixture.BootAndPlay();
        hub.cameraShake = shakeOn;
        var cam = hub.mainCamera;
        cam.follow = false;
        var rest = cam.transform.localPosition;
        int haptics = SA.hapticRequests, moved = 0;
        cam.CameraShake(ShakeTypes.Medium);
        for (int i = 0; i < 6; i++)
        {
            // The position is read before the step, so a displacement made by the CameraShake call
            // itself is counted too. Six rounds leave frames over for the return to rest.
            if (cam.transform.localPosition != rest) moved++;
            Engine.Step(1f / fps);
        }
        Assert.Equal(displacements, moved);
        Assert.Equal(rest, cam.transform.localPosition);
        Assert.Equal(haptics + (shakeOn ? 1 : 0), SA.hapticRequests);
        Assert.False(cam.isShaking);
    }

    [Fact]
    public void SetCamera_with_a_missing_type_changes_nothing()
    {
        var hub = GameFixture.Boot();
        hub.mainCamera.SetCamera(CameraTypes.Following);
        var offset = hub.mainCamera.Offset;
        // The hub's list is the only thing changed, so the lookup for Bird finds nothing and the
        // offset set by Following has to stay.
        hub.cameraViews.RemoveAll(v => v.type == CameraTypes.Bird);
        hub.mainCamera.SetCamera(CameraTypes.Bird);
        Assert.Equal(offset, hub.mainCamera.Offset);
    }
}

public class PickupAndFinishTests
{
    /// <summary>
    /// Throws when the level has none of the type, so a test stops with a clear message and not on
    /// a null later.
    /// </summary>
    static Collectable FirstOf(Collectables type)
    {
        foreach (var c in Engine.FindAll<Collectable>()) if (c.type == type) return c;
        throw new InvalidOperationException("no " + type);
    }

    [Fact]
    public void A_collectable_homes_in_on_a_moving_collect_point()
    {
        var hub = GameFixture.BootAndPlay();
        var coin = FirstOf(Collectables.Coin);
        int coins = hub.collectedCoin;
        coin.Collect();
        coin.Collect(); // a second touch does nothing
        var point = hub.player.collectPoint;
        Vector3 last = default;
        for (int i = 0; i < 30 && coin.gameObject.activeSelf; i++)
        {
            // The agent is turned off so that it does not fight the position written by hand; the
            // target then slides 0.2 a frame while the coin flies.
            hub.player.agent.enabled = false;
            hub.player.transform.position += new Vector3(0.2f, 0, 0);
            // Taken before the step, so after the loop it holds where the point was during the
            // coin's last frame. The 0.25 allowed below is a little more than one frame's slide.
            last = point.position;
            Engine.Step(GameFixture.Frame);
        }
        Assert.False(coin.gameObject.activeSelf);
        Assert.Equal(coins + 1, hub.collectedCoin);
        Assert.Same(hub.player.coins, coin.transform.parent);
        Assert.True(Vector3.Distance(coin.transform.position, last) < 0.25f);
        Assert.Equal(hub.collectedCoin.ToString(), hub.moneyText.text);
    }

    [Fact]
    public void Key_counter_texts_while_collecting_and_unlocking()
    {
        var hub = GameFixture.BootAndPlay(level: 2); // the key hunt has three keys
        var keys = Engine.FindAll<Collectable>().FindAll(c => c.type == Collectables.Key);
        Assert.Equal(3, keys.Count);
        keys[0].Collect();
        Engine.Run(20);
        Assert.True(hub.keyObject.activeSelf);
        // A single key shows only the icon; the number appears from two keys on.
        Assert.Equal("", hub.keyText.text);
        keys[1].Collect();
        Engine.Run(20);
        Assert.Equal("x2", hub.keyText.text);
        keys[2].Collect();
        Engine.Run(20);
        Assert.Equal("x3", hub.keyText.text);

        // A bare Obstacle is enough to spend keys. Three unlocks go from 3 keys to 2, shown as x2,
        // then 1, shown without a number, then 0, which hides the icon.
        var door = new GameObject("door").AddComponent<Obstacle>();
        (string text, bool shown)[] after = { ("x2", true), ("", true), ("", false) };
        foreach (var (text, shown) in after)
        {
            door.UnLock();
            Assert.Equal(text, hub.keyText.text);
            Assert.Equal(shown, hub.keyObject.activeSelf);
        }
    }

    [Fact]
    public void The_elevator_refuses_too_few_keys_and_shows_the_next_level()
    {
        var hub = GameFixture.BootAndPlay();
        var finish = hub.finish!;
        Assert.Equal("2", finish.levelText!.text);
        var enter = Engine.FindAll<BoxCollider>().Find(c => c.gameObject.tag == Tags.ElevatorEnter)!;
        // Warp moves the agent and the player together. No key has been collected, so the level
        // must need at least one for the elevator to refuse.
        hub.player.agent.Warp(enter.transform.TransformPoint(enter.center) + new Vector3(0, -1, 0));
        Engine.Run(10);
        Assert.True(Log.Contains(Player.Log_NotEnoughKeys));
        Assert.False(finish.animator.GetBool("Open"));
        Assert.True(hub.player.canMove);
    }

    [Fact]
    public void The_next_level_number_sits_on_the_elevator_sign_at_its_size_seen_from_anywhere()
    {
        var hub = GameFixture.Boot();
        var finish = hub.finish!;
        var sign = finish.GetComponentsInChildren<MeshRenderer>(true).First(r => r.gameObject.name == "Sign").transform;
        var label = RectTransform.Of(finish.levelText!.gameObject);
        var cam = hub.cam!;
        // Steps one frame so that the label follows the camera, checks its place and size against
        // the projected sign, and returns its height in pixels for comparing two distances.
        float LabelHeight()
        {
            Engine.Step(GameFixture.Frame);
            var at = cam.WorldToScreenPoint(sign.position);
            var rect = label.GetScreenRect();
            // Centred on the sign, as tall as the label's metres seen from here.
            Assert.True(Vector2.Distance(rect.center, new Vector2(at.X, at.Y)) < 2f, $"label at {rect.center}, sign at {at}");
            // Going up along the camera's own axis keeps the measured length upright on screen,
            // however the camera is tilted.
            var top = cam.WorldToScreenPoint(sign.position + cam.transform.up * global::Game.Modeling.Models.FinishSignLabelHeight);
            float seen = Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(top.X, top.Y));
            Assert.True(MathF.Abs(seen - rect.height) < 0.5f, $"label {rect.height} px tall, {seen} px expected");
            return rect.height;
        }
        hub.mainCamera.follow = false;
        float far = LabelHeight();
        // Moving 60 percent of the way leaves 0.4 of the distance, so the label should grow about
        // 2.5 times; the check asks for more than 2.
        cam.transform.position = Vector3.Lerp(cam.transform.position, sign.position, 0.6f);
        Assert.True(LabelHeight() > 2f * far);
    }
}

public class AutoplayTests
{
    [Fact]
    public void The_bot_wins_every_shipped_level_headless()
    {
        var lines = new StringWriter();
        var stdout = Console.Out;
        // The bot reports its wins on standard output, so it is captured here. The finally block
        // puts the old writer back even when the run fails, or later tests would write into this
        // one.
        Console.SetOut(lines);
        try
        {
            GameFixture.Boot(autoplay: true);
            // The cap is 21600 frames, six minutes at 60 a second, for all levels together.
            bool done = Engine.RunUntil(() => GameBoot.quitRequested, 60 * 60 * 6);
            Assert.True(done, "autoplay did not finish: " + lines);
        }
        finally { Console.SetOut(stdout); }
        Assert.Equal(0, GameBoot.exitCode);
        // Three real walks: each level takes several seconds of play.
        int levels = ContentLoader.Load(GameFixture.ContentDir).levels.Count;
        // At 40 levels this asks for more than 19200 frames. The bound grows with the level count
        // while the cap on the run does not, and the two meet at 45 levels, so change them
        // together.
        Assert.True(Time.frameCount > 60 * 8 * levels, $"only {Time.frameCount} frames");
        // Each line names the level; a level won with forms, or against guards, adds them in brackets.
        var expected = Enumerable.Range(1, levels).Select(n => $"autoplay: level {n} won");
        // Trimming removes carriage returns, and cutting at the first " (" drops the bracketed
        // extras, leaving lines such as "autoplay: level 4 won".
        var got = lines.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => l.Split(" (")[0]);
        // Compares whole sequences, so a missing, repeated, extra or out-of-order line fails.
        Assert.Equal(expected, got);
    }
}

public class DeltaScriptTests
{
    [Fact]
    public void Drag_deltas_are_scaled_to_the_reference_screen_and_cleared_on_release()
    {
        GameFixture.Boot(width: 360, height: 640);
        var d = DeltaScript.scr!;
        // The first pressed frame only gives the drag its starting point; the delta comes from the
        // move to 110 on the next frame.
        Input.SetPointer(true, new Vector2(100, 100));
        Engine.Step(GameFixture.Frame);
        Input.SetPointer(true, new Vector2(110, 100));
        Engine.Step(GameFixture.Frame);
        // 10 px on a half-size screen is 20 reference pixels, times the sensitivity.
        Assert.Equal(10f * 2f * 0.025f, d.deltaX, 4);
        Assert.Equal(0f, d.deltaY);
        Input.SetPointer(false, new Vector2(110, 100));
        Engine.Step(GameFixture.Frame);
        Assert.Equal(0f, d.deltaX);
    }
}

/// <summary>
/// Covers what happens when the player touches or leaves water, walls, the elevator, bullets and
/// lasers. Volumes are placed around the player or a corridor is built, and frames are run so that
/// the contact is noticed.
/// </summary>
public class ContactTests
{
    /// <summary>A trigger volume with the given tag, placed around the player.</summary>
    static GameObject TriggerAtPlayer(GlobalSettings hub, string tag)
    {
        var go = new GameObject(tag + " volume");
        go.tag = tag;
        go.transform.position = hub.player.transform.position;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // A 3 m cube centred on the player's position, so it overlaps the player from the first
        // physics step.
        box.size = new Vector3(3, 3, 3);
        return go;
    }

    /// <summary>
    /// Ends the contact by sinking the volume 50 m and running three frames for the exit to
    /// register; the player stays where it is.
    /// </summary>
    static void MoveAway(GameObject volume)
    {
        volume.transform.position += new Vector3(0, -50, 0);
        Engine.Run(3);
    }

    [Theory]
    [InlineData(Animals.Fish, 3f, 6f)]   // counted out: land speed, and the next water is a fresh entry
    [InlineData(Animals.Normal, 6f, 4f)] // not counted out: the count stays at 1, so re-entry sets no speed
    public void Leaving_water_is_counted_only_for_the_fish(Animals formWhenLeaving, float speedAfterLeaving, float speedOnReentry)
    {
        var hub = GameFixture.BootAndPlay();
        var p = hub.player;
        // Given its own particle system, so that isPlaying can be read as a sign of whether
        // leaving was handled.
        p.fishParticle = new GameObject("fish fx", p.transform).AddComponent<ParticleSystem>();
        p.ChangeLimbs(Animals.Fish, false);
        var water = TriggerAtPlayer(hub, Tags.Water);
        Engine.Run(3);
        Assert.False(p.dead);
        Assert.Equal(6f, p.MoveSpeed);

        p.ChangeLimbs(formWhenLeaving, false);
        // Set after the form change, so the speed read next is either this 6 or the 3 that leaving
        // writes.
        p.MoveSpeed = 6f;
        MoveAway(water);
        Assert.Equal(speedAfterLeaving, p.MoveSpeed);
        Assert.Equal(formWhenLeaving != Animals.Fish, p.fishParticle.isPlaying);

        p.ChangeLimbs(Animals.Fish, false);
        // 4 is neither the water speed nor the land speed. A fish that left properly gets 6 from a
        // fresh entry; after leaving as Normal the old count remains, the entry is not the first,
        // and 4 stays.
        p.MoveSpeed = 4f;
        TriggerAtPlayer(hub, Tags.Water);
        Engine.Run(3);
        Assert.False(p.dead);
        Assert.Equal(speedOnReentry, p.MoveSpeed);
    }

    [Fact]
    public void The_walk_in_sets_its_speed_even_while_the_agent_is_off()
    {
        var hub = GameFixture.BootAndPlay();
        var p = hub.player;
        // Exactly the needed number of keys is enough to open the elevator.
        hub.collectedKey = hub.finish!.neededKey;
        var enter = Engine.FindAll<BoxCollider>().Find(c => c.gameObject.tag == Tags.ElevatorEnter)!;
        p.agent.enabled = false; // mid-leap or mid-jump
        // The transform is written directly because the agent is off. The walk-in must still store
        // its speed of 8 on the disabled agent.
        p.transform.position = enter.transform.TransformPoint(enter.center) + new Vector3(0, -1, 0);
        Engine.Run(3);
        Assert.True(hub.finish.animator.GetBool("Open"));
        Assert.Equal(8f, p.agent.speed);
        Assert.False(p.canMove);
    }

    [Fact]
    public void Leaving_the_last_wall_sets_the_fast_turn()
    {
        var hub = GameFixture.BootAndPlay();
        var agent = hub.player.agent;
        // A marker value: it must survive leaving the first of two overlapping walls and give way
        // to 5000 only when no wall is left.
        agent.angularSpeed = 720f;
        var a = TriggerAtPlayer(hub, Tags.Wall);
        var b = TriggerAtPlayer(hub, Tags.Wall);
        Engine.Run(3);
        Assert.True(hub.player.nearWall);
        MoveAway(a);
        Assert.True(hub.player.nearWall);
        Assert.Equal(720f, agent.angularSpeed);
        MoveAway(b);
        Assert.False(hub.player.nearWall);
        Assert.Equal(5000f, agent.angularSpeed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void At_the_finish_a_bird_turns_back_into_the_creature_unless_a_change_is_still_under_way(bool changing)
    {
        var hub = ObstacleTests.Corridor("{ \"type\": \"Coin\", \"position\": [1, 0.6, 3] }");
        var p = hub.player;
        p.ChangeLimbs(Animals.Bird, false);
        Assert.True(p.canChange);
        Input.SetStick(new Vector2(0, 1));
        // The change is blocked only this late, so the bird covers the corridor as usual and meets
        // the refusal just at the elevator.
        Assert.True(Engine.RunUntil(() => p.transform.position.Z > 14f, 400), "never got near the elevator");
        // A change effect that has not finished refuses the change back.
        if (changing) p.canChange = false;
        Assert.True(Engine.RunUntil(() => !p.canMove, 200), "the walk-in never started");
        Input.SetStick(Vector2.Zero);
        // Only the form depends on the blocked change; the walk-in speed, the hidden controls and
        // the ride up must come out the same in both rows.
        Assert.Equal(changing ? Animals.Bird : Animals.Normal, p.currentLimbs);
        Assert.Equal(8f, p.agent.speed);
        Assert.False(hub.joystick.gameObject.activeSelf);
        Assert.False(hub.healthBar.activeSelf);
        Assert.True(Engine.RunUntil(() => hub.isLevelCompleted, 400), "the elevator never took the creature up");
        Assert.False(p.dead);
    }

    [Theory]
    [InlineData(Animals.Turtle, false, 3)] // walking, and never hurt
    [InlineData(Animals.Rhino, false, 2)]  // hurt even with rhinoGetDamage clear
    [InlineData(Animals.Normal, false, 2)]
    public void With_bullets_not_bouncing_only_the_turtle_is_spared_and_the_bullet_flies_on(Animals form, bool rhinoGetDamage, int healthAfter)
    {
        var hub = GuardFixture.Play();
        var p = hub.player;
        p.turtleBounceBullet = false;
        // The form is set directly and not through ChangeLimbs, so the bullet meets the new form
        // with no change effect running.
        p.currentLimbs = form;
        p.rhinoGetDamage = rhinoGetDamage;
        GuardFixture.PutPlayer(new Vector3(0, 0, 4));
        var b = hub.GetBulllet()!;
        // Flies from z 10 towards z 2 past the creature at z 4, so being below 3.5 while still
        // shown means that it was not used up on contact.
        b.Shoot(new Vector3(0, 1, 10), new Vector3(0, 1, 2), null);
        Assert.True(Engine.RunUntil(() => b.transform.position.Z < 3.5f, 120), "the bullet never reached the creature");
        Assert.True(b.isShown);
        Assert.False(b.hitted);
        Engine.RunUntil(() => !b.isShown, 120);
        // Read only after the bullet's flight is over, so a creature hurt twice by the same bullet
        // would show 1 and not 2.
        Assert.Equal(healthAfter, hub.playerHealth);
    }

    [Theory]
    [InlineData(Animals.Bird, false, false)]
    [InlineData(Animals.Bird, true, true)]
    [InlineData(Animals.Kangaroo, false, true)]
    public void A_laser_burns_the_kangaroo_and_spares_the_bird_unless_it_is_set_to_touch(Animals form, bool birdTouchLaser, bool burns)
    {
        var hub = ObstacleTests.Corridor("{ \"type\": \"Laser\", \"position\": [0, 0, 8], \"length\": 4, \"depth\": 0.3, \"beams\": 1 },");
        var p = hub.player;
        p.birdTouchLaser = birdTouchLaser;
        // The check is only whether any health was lost; with the usual 3 a burning creature might
        // die before reaching z 11.
        hub.playerHealth = 100; // room to walk through and count the burn
        p.ChangeLimbs(form, false);
        Engine.RunUntil(() => p.canMove, 120);
        Input.SetStick(new Vector2(0, 1));
        Assert.True(Engine.RunUntil(() => p.transform.position.Z > 11f, 600), "never got past the fence");
        Input.SetStick(Vector2.Zero);
        Assert.Equal(burns, hub.playerHealth < 100);
        Assert.False(p.dead);
    }
    [Fact]
    public void A_laser_takes_no_more_health_once_the_level_has_ended()
    {
        var hub = ObstacleTests.Corridor("{ \"type\": \"Laser\", \"position\": [0, 0, 8], \"length\": 4, \"depth\": 3, \"beams\": 2 },");
        hub.playerHealth = 100;
        Input.SetStick(new Vector2(0, 1));
        // Waits for the first burn and then lets go of the stick, so the creature stands inside
        // the 3 m deep field with the beams working.
        Assert.True(Engine.RunUntil(() => hub.playerHealth < 100, 600), "the laser never burned");
        Input.SetStick(Vector2.Zero);
        hub.isLevelCompleted = true; // the elevator has the outcome
        // No frame runs between setting the flag and reading the health, so any later loss belongs
        // to the time after the level ended.
        int health = hub.playerHealth;
        Engine.Run(60); // a second in the beams
        Assert.Equal(health, hub.playerHealth);
        Assert.False(hub.player.dead);
    }
}
