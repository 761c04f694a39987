/*
 * Numbers the effects from 0 without gaps, because Sounds indexes its clip array by them.
 */
namespace StandardAssets;

/// <summary>The game's sound effects.</summary>
public enum SoundKind
{
    Coin = 0, Key = 1, FormChange = 2, Door = 3, WallBreak = 4, Shot = 5, Hit = 6, Alert = 7, Win = 8, Lose = 9, Button = 10,
}
