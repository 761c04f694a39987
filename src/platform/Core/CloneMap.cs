/*
 * Maps originals to copies by reference, not by Equals; the indexer throws for an unmapped object,
 * while Resolve returns it unchanged.
 */
namespace Platform;

/// <summary>Original-to-copy map of one template copy.</summary>
public sealed class CloneMap
{
    internal readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);
    public object this[object original] => map[original];
    public T Resolve<T>(T original) where T : class =>
        original != null && map.TryGetValue(original, out var c) ? (T)c : original!;
}
