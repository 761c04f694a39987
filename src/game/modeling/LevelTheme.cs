namespace Game.Modeling;

/// <summary>The look of a level: floor, walls and sky. Groups of levels share one, so the game's look changes as it goes on.</summary>
public enum LevelTheme
{
    /// <summary>Green lawn under a blue sky: the lessons.</summary>
    Meadow = 0,
    /// <summary>Red rock and sandstone under a warm sky.</summary>
    Canyon = 1,
    /// <summary>Slate floor and pale walls under an evening sky.</summary>
    Dusk = 2,
    /// <summary>Charcoal floor and ash walls under a smouldering sky.</summary>
    Ember = 3,
}
