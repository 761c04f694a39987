namespace Platform;

/// <summary>The impact pulses a haptic device plays.</summary>
public enum HapticImpact { Light = 0, Medium = 1 }
