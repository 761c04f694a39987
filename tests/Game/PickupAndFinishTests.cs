/*
 * Follows coins and keys from the touch to the counter text, and the creature from the elevator's
 * entry to the win. The tests call Collect, UnLock or ElevatorStanding directly, or warp the
 * creature into place, instead of walking it there. Counts and texts change only as frames are
 * stepped, so after starting a flight or a coroutine a test must run the engine before it reads
 * the result.
 */
using System.Numerics;
using Platform;
using Xunit;
using static GlobalSettings;

namespace Tests.Game;

public class PickupAndFinishTests
{
    /// <summary>
    /// Throws when the level has none of the type, so the failure names what is missing.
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
            // With the agent off, the position set by hand is not the agent's to correct. The
            // point then moves 0.2 m before each step, and last keeps where it stood for the
            // coin's final one.
            hub.player.agent.enabled = false;
            hub.player.transform.position += new Vector3(0.2f, 0, 0);
            last = point.position;
            Engine.Step(GameFixture.Frame);
        }
        Assert.False(coin.gameObject.activeSelf);
        Assert.Equal(coins + 1, hub.collectedCoin);
        Assert.Same(hub.player.coins, coin.transform.parent);
        // Just over one frame's 0.2 m: a coin that flew to where the point was when touched would
        // already be 0.4 m off after two frames.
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
        // A key counts only after its flight, so each gets 20 frames to land before the text is
        // read. One key shows the icon without a number; numbers start at two.
        Engine.Run(20);
        Assert.True(hub.keyObject.activeSelf);
        Assert.Equal("", hub.keyText.text);
        keys[1].Collect();
        Engine.Run(20);
        Assert.Equal("x2", hub.keyText.text);
        keys[2].Collect();
        Engine.Run(20);
        Assert.Equal("x3", hub.keyText.text);

        var door = new GameObject("door").AddComponent<Obstacle>();
        (string text, bool shown)[] after = { ("x2", true), ("", true), ("", false) };
        // Counts down from three: "x2", then the bare icon for the last key, then no icon. UnLock
        // spends a key on each call, even on this bare door.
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
        // The collider's centre is in local space, so TransformPoint is needed to get the world
        // position.
        hub.player.agent.Warp(enter.transform.TransformPoint(enter.center) + new Vector3(0, -1, 0));
        Engine.Run(10);
        Assert.True(Log.Contains(Player.NotEnoughKeysText));
        Assert.False(finish.animator.GetBool("Open"));
        // A refused creature must stay free to walk off and fetch the missing keys.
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
        float LabelHeight()
        {
            // The label is placed during a frame, so one must pass after each camera move before
            // it is measured.
            Engine.Step(GameFixture.Frame);
            var at = cam.WorldToScreenPoint(sign.position);
            var rect = label.GetScreenRect();
            // Centred on the sign, as tall as the label's metres seen from here.
            Assert.True(Vector2.Distance(rect.center, new Vector2(at.X, at.Y)) < 2f, $"label at {rect.center}, sign at {at}");
            var top = cam.WorldToScreenPoint(sign.position + cam.transform.up * global::Game.Modeling.Models.FinishSignLabelHeight);
            float seen = Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(top.X, top.Y));
            Assert.True(MathF.Abs(seen - rect.height) < 0.5f, $"label {rect.height} px tall, {seen} px expected");
            return rect.height;
        }
        // A following camera would overwrite the position set by hand below.
        hub.mainCamera.follow = false;
        float far = LabelHeight();
        // Going 0.6 of the way leaves 0.4 of the distance, so the label should grow about 1 / 0.4
        // = 2.5 times; more than 2 is asked for.
        cam.transform.position = Vector3.Lerp(cam.transform.position, sign.position, 0.6f);
        Assert.True(LabelHeight() > 2f * far);
    }

    [Fact]
    public void The_finish_turns_the_creature_closes_and_wins_after_its_waits()
    {
        var hub = GuardFixture.Play();
        var p = hub.player;
        // The coroutine runs to its first wait at once, so its first effects can be checked before
        // a frame is stepped.
        p.StartCoroutine(p.ElevatorStanding());
        Assert.True(p.enteredElevator);
        Assert.False(p.agent.enabled);
        // 0.25 s, a 0.3 s turn and a frame before the doors close; 0.5 s more before the cabin rises.
        GuardFixture.Wait(1.0f);
        Assert.False(hub.isLevelCompleted);
        // The waits add up to 1.05 s and a frame: 1.0 s falls just short of the win and 1.15 s
        // just past it.
        GuardFixture.Wait(0.15f);
        Assert.True(hub.isLevelCompleted);
        Assert.Same(hub.finish!.inside, p.transform.parent);
        Assert.False(hub.mainCamera.follow);
    }
}
