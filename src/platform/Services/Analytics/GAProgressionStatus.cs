namespace Platform;

/// <summary>Progression statuses of GameAnalytics.</summary>
public enum GAProgressionStatus { Start = 1, Complete = 2, Fail = 3 }
