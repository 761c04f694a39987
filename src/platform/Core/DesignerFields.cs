using System.Reflection;

namespace Platform;

/// <summary>The designer values of a component type, the same ones a template copy carries over.</summary>
public static class DesignerFields
{
    public static IReadOnlyList<FieldInfo> Of(Type componentType) => Cloner.Fields(componentType);
}
