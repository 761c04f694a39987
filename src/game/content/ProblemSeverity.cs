namespace Game.Content;

/// <summary>How much a content problem weighs: a refusal keeps the level out of the game, a warning is only told.</summary>
public enum ProblemSeverity { Error, Warning }
