namespace StandardAssets;

// Stored numbers are part of saved scenes and builds: never renumber.

public enum Version { Amur = 0, Koala = 1, Cat = 2, Viper = 3 }

public enum UIShapeDesign { round = 0, rounded = 1, edge = 2 }

public enum UIColorDesign { mono = 0, inner = 1, outer = 2 }

public enum UIColors { blue = 0, gold = 1, green = 2, red = 3, purple = 4, orange = 5, pink = 6, grey = 7, dark = 8 }

public enum UIDesignOutline { white = 0, colored = 1, black = 2, green = 3, red = 4, blue = 5, gold = 6, custom = 7, bluegrey = 8 }

public enum UIFont { Heavitas = 0, Valken = 1, Tommy = 2, Titan = 3, Sans = 4 }

public enum UIEndPanelDesign { round = 0, bar = 1, without = 2 }

public enum StagePointDesign { round = 0, diagonal = 1 }

public enum BackgroundColor { linear = 0, drittel = 1 }

public enum AnimationStyle { Fade = 0, Popup = 1, PopupUpOnly = 2 }

public enum UIType { Button = 0, Panel = 1 }

public enum UIVFX { none = 0, gloss = 1, glow = 2 }

public enum UIButtonSize { XSmall = 0, Small = 1, Medium = 2, Large = 3, Round = 4, SmallIcon = 5 }

public enum UIIcon { Lock = 0, Ad = 1, Shop = 2, Settings = 3, Sound = 4, Haptic = 5, Back = 6, Restart = 7, Alert = 8, x = 9 }

public enum EndOutcome { Win = 0, Lose = 1, Bonus = 2 }

public enum UIShadow { ShadowEnabled = 0, None = 1 }

public enum CanvasType { None = 0, Game = 1, Menu = 2, Settings = 3, Level = 4, Coins = 5, Shop = 6, Chest = 7 }

/// <summary>
/// Maps a versioned screen's child index to its design version. Screens keep one child per
/// version and ignore any other number, so callers skip the switch when this returns false.
/// </summary>
public static class VersionSelect
{
    public static bool FromNumber(int n, out Version v)
    {
        switch (n)
        {
            case 0: v = Version.Amur; return true;
            case 1: v = Version.Koala; return true;
            case 2: v = Version.Cat; return true;
            case 3: v = Version.Viper; return true;
            default: v = default; return false;
        }
    }
}
