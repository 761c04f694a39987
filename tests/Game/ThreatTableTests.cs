/*
 * Runs ThreatProbe's crossings and stands for each gun and for three tower intervals, and holds
 * the figures within bands. Each case writes its table row before its asserts, so a failing case
 * still shows what was measured.
 */
using Xunit;
using Xunit.Abstractions;
using static GlobalSettings;

namespace Tests.Game;

/// <summary>The guards' and towers' threat with the shipped values, printed as a table (run with a detailed logger to see it).</summary>
public class ThreatTableTests(ITestOutputHelper output)
{
    public static TheoryData<Guns> AllGuns => new(Enum.GetValues<Guns>());

    [Theory]
    [MemberData(nameof(AllGuns))]
    public void Crossing_a_cone_costs_about_one_hit_and_standing_in_it_loses_within_three_seconds(Guns gun)
    {
        var c = ThreatProbe.CrossCone(gun);
        float stand = ThreatProbe.StandInCone(gun);
        output.WriteLine($"| {gun} | {GunTable.Of(gun).radius} m, {GunTable.Of(gun).angle}°, {GunTable.Of(gun).attackSpeed} | {c.count} at {c.speed:0.0} m/s | {c.meanHits:0.00} | {c.minHits}–{c.maxHits} | {stand:0.00} s |");
        // The mean is over 40 walks (4 depths, 5 angles, 2 ways), so the band allows 20 to 60 hits
        // in all.
        Assert.InRange(c.meanHits, 0.5, 1.5);
        // StandInCone gives up after 20 s, so a gun that never lands three hits fails here instead
        // of hanging.
        Assert.InRange(stand, 0f, 3f);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.6f)]
    [InlineData(0.8f)]
    public void A_towers_spot_hits_a_standing_creature_at_every_shot_and_a_crossing_one_at_most_once_on_average(float interval)
    {
        int standing = ThreatProbe.StandInSpot(interval);
        var c = ThreatProbe.CrossSpot(interval);
        output.WriteLine($"| tower every {interval} s | standing: {standing} hits in 3 intervals | {c.count} crossings at {c.speed:0.0} m/s: mean {c.meanHits:0.00} ({c.minHits}–{c.maxHits}) |");
        Assert.Equal(3, standing);
        Assert.InRange(c.meanHits, 0, 1);
    }
}
