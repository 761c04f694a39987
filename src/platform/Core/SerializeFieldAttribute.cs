namespace Platform;

/// <summary>Marks a non-public field as a designer value that copies of an object keep.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }
