namespace StandardAssets;

/// <summary>
/// The saved record: the part of <see cref="Values"/> that survives a restart, member for member
/// in the order the file stores them. The dictionaries are never written by this game (always
/// null) and ignored when read.
/// </summary>
public sealed class Data
{
    public bool privacyPolicyAccepted;
    public int currentLevel;
    public int allLevels;
    public int money;
    public bool[] animalLearned = new bool[Values.AnimalCount];
    public Dictionary<string, bool>? skins;
    public Dictionary<string, string>? select;
    public Dictionary<string, int>? watch;
    public bool soundOn = true;
    public bool hapticOn = true;
    public bool firstStart = true;

    /// <summary>Fills this record from <see cref="Values"/> (kept for reuse by the saver).</summary>
    public Data CopyFromValues()
    {
        privacyPolicyAccepted = Values.privacyPolicyAccepted;
        currentLevel = Values.currentLevel;
        allLevels = Values.allLevels;
        money = Values.money;
        animalLearned = Values.animalLearned;
        skins = null;
        select = null;
        watch = null;
        soundOn = Values.soundOn;
        hapticOn = Values.hapticOn;
        firstStart = Values.firstStart;
        return this;
    }

    /// <summary>Copies the eight stored values into <see cref="Values"/>; the array by reference.</summary>
    public void CopyToValues()
    {
        Values.privacyPolicyAccepted = privacyPolicyAccepted;
        Values.currentLevel = currentLevel;
        Values.allLevels = allLevels;
        Values.money = money;
        Values.animalLearned = animalLearned;
        Values.soundOn = soundOn;
        Values.hapticOn = hapticOn;
        Values.firstStart = firstStart;
    }
}
