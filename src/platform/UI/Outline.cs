namespace Platform;

/// <summary>Four shadow copies at (±x, ±y): an outline around texts and icons.</summary>
public class Outline : Shadow { }
