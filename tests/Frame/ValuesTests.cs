/*
 * Pins down which static Values fields two kinds of reset touch. ResetLevelState clears what
 * belongs to one level and leaves the current level and the learned animals alone, while
 * Engine.Reset puts the fields checked here back to their defaults. The tests first write values
 * that differ from those defaults, so a field that was not reset cannot pass by chance.
 */
using System.Runtime.Loader;
using Platform;
using StandardAssets;
using Xunit;

namespace Tests.Frame;

public class ValuesTests
{
    [Fact]
    public void Reset_level_state_clears_only_the_per_level_fields()
    {
        Engine.Reset();
        // The reference is kept so that the check can tell the same array from an equal copy.
        bool[] flags = Values.animalLearned;
        Values.currentLevel = 12;
        Values.neededTime = 42f;
        Values.levelCompleted = false;
        Values.fillBar = 0.7f;
        flags[5] = true;

        Values.ResetLevelState();

        Assert.Equal(0f, Values.neededTime);
        Assert.Null(Values.levelCompleted);
        Assert.Equal(0f, Values.fillBar);
        Assert.Equal(12, Values.currentLevel);
        Assert.Same(flags, Values.animalLearned);
        Assert.True(Values.animalLearned[5]);
    }

    [Fact]
    public void Engine_reset_restores_values_defaults_with_a_fresh_flag_array()
    {
        bool[] old = Values.animalLearned;
        Values.privacyPolicyAccepted = true;
        Values.currentLevel = 3;
        Values.allLevels = 9;
        Values.money = 50;
        Values.soundOn = false;
        Values.hapticOn = false;
        Values.firstStart = false;
        Values.hapticAvailable = true;
        Values.levelCompleted = true;
        // A length other than 11 shows that the reset makes a new array and does not just clear
        // the current one.
        Values.animalLearned = new bool[3];

        Engine.Reset();

        Assert.False(Values.privacyPolicyAccepted);
        Assert.Equal(0, Values.currentLevel);
        Assert.Equal(0, Values.allLevels);
        Assert.Equal(0, Values.money);
        Assert.True(Values.soundOn);
        Assert.True(Values.hapticOn);
        Assert.True(Values.firstStart);
        Assert.False(Values.hapticAvailable);
        Assert.Null(Values.levelCompleted);
        Assert.Equal(11, Values.animalLearned.Length);
        Assert.DoesNotContain(true, Values.animalLearned);
        Assert.NotSame(old, Values.animalLearned);
    }
}
