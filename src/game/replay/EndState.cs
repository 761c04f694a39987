using System.Globalization;
using System.Numerics;
using Platform;
using StandardAssets;

namespace Game.Replay;

/// <summary>
/// The state a run ends in, as one hash and one readable line: the level reached and its
/// outcome, the creature's position, form, health, coins and keys, every guard's position and
/// life, the coin total and learned animals. Two runs that took in the same input end with the
/// same hash; the line says what differs when they do not.
/// </summary>
public static class EndState
{
    /// <summary>The hash of the state now, and a line describing it.</summary>
    public static ulong Compute(out string summary)
    {
        var h = new Fnv();
        h.Add(Time.frameCount);
        h.Add(SceneManager.activeSceneIndex);
        h.Add(Values.currentLevel);
        h.Add(Values.levelCompleted is bool b ? (b ? 1 : 2) : 0);
        for (int i = 0; i < Values.animalLearned.Length; i++) h.Add(Values.animalLearned[i] ? 1 : 0);
        int money = Preferences.GetInt(GlobalSettings.MoneyKey, 0);
        h.Add(money);

        string level = $"level {(Values.currentLevel + 1).ToString(CultureInfo.InvariantCulture)}"
                       + (Values.levelCompleted is bool won ? (won ? " won" : " lost") : "");
        var hub = GlobalSettings.scr;
        if (hub == null || hub.isDestroyed || hub.player == null || hub.player.isDestroyed)
        {
            summary = $"{level}; no level in play; coin total {money}";
            return h.value;
        }
        var p = hub.player;
        Vector3 pos = p.transform.position;
        h.Add(pos);
        h.Add((int)p.currentLimbs);
        h.Add(hub.playerHealth);
        h.Add(hub.collectedCoin);
        h.Add(hub.collectedKey);
        h.Add(hub.isGameStarted ? 1 : 0);
        h.Add(hub.isLevelCompleted ? 1 : 0);
        int alive = 0;
        foreach (var e in hub.enemies)
        {
            if (e == null || e.isDestroyed) { h.Add(-1); continue; }
            h.Add(e.transform.position);
            h.Add(e.dead ? 1 : 0);
            if (!e.dead) alive++;
        }
        summary = string.Create(CultureInfo.InvariantCulture,
            $"{level}; creature at ({pos.X:0.000}, {pos.Y:0.000}, {pos.Z:0.000}) as {p.currentLimbs}, health {hub.playerHealth}, coins {hub.collectedCoin}, keys {hub.collectedKey}; guards alive {alive} of {hub.enemies.Count}");
        return h.value;
    }

    /// <summary>The hash as the runs print it.</summary>
    public static string Format(ulong hash) => hash.ToString("x16", CultureInfo.InvariantCulture);

    // FNV-1a over the exact bits: a position that differs in its last bit gives another hash.
    struct Fnv
    {
        public ulong value;
        public Fnv() { value = 14695981039346656037UL; }
        public void Add(int v)
        {
            for (int i = 0; i < 4; i++) { value ^= (byte)(v >> (8 * i)); value *= 1099511628211UL; }
        }
        public void Add(float f) => Add(BitConverter.SingleToInt32Bits(f));
        public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
    }
}
