namespace Platform;

/// <summary>Marks a public field as run-time state that copies of an object do not take.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonSerializedStateAttribute : Attribute { }
