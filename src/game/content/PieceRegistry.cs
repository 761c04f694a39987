using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Platform;

namespace Game.Content;

/// <summary>
/// Every piece type a level file can place, found from its record.
///
/// To add a piece type: write one file in content/pieces, a record
/// <c>[Piece("Name")] public sealed class NamePiece : PlacedObject&lt;TheComponent&gt;</c>
/// that overrides <c>Build</c> (calls its model builder) and, where needed, <c>Describe</c>
/// (renamed, fixed or limited designer fields) and <c>Check</c> (rules that need the whole level).
/// Properties of the record are values only the builder reads (a floor tile's size); every other key
/// of the file is set by name on the component's designer fields. The validator, the reader and the
/// JSON Schema all come from here; run the tests to refresh the committed schema files.
/// </summary>
public static class PieceRegistry
{
    public sealed class Entry
    {
        public required string name;
        public required Type record;
        public required Type component;
        public required IReadOnlyList<PieceFields.Field> fields;
        /// <summary>Keys the record itself reads (besides the designer values).</summary>
        public required IReadOnlyList<string> recordKeys;

        public PieceFields.Field? Find(string key)
        {
            foreach (var f in fields) if (f.key == key) return f;
            return null;
        }
    }

    static readonly List<Entry> all = Discover();
    static readonly Dictionary<Type, Entry> byRecord = all.ToDictionary(e => e.record);

    public static IReadOnlyList<Entry> All => all;
    public static IEnumerable<string> Names => all.Select(e => e.name);
    public static Entry Of(Type record) => byRecord[record];
    public static Entry? Find(string name) => all.Find(e => e.name == name);

    static List<Entry> Discover()
    {
        var list = new List<Entry>();
        foreach (var t in typeof(PlacedObject).Assembly.GetTypes())
        {
            var attr = t.GetCustomAttribute<PieceAttribute>();
            if (attr == null) continue;
            if (t.IsAbstract || !typeof(PlacedObject).IsAssignableFrom(t))
                throw new InvalidOperationException($"[Piece] on {t.Name}: a piece record is a concrete PlacedObject<TComponent>.");
            var proto = (PlacedObject)Activator.CreateInstance(t)!;
            var describe = new PieceFields();
            proto.Describe(describe);
            var keys = new List<string> { "type" };
            foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance))
                if (p.CanWrite && p.GetCustomAttribute<JsonIgnoreAttribute>() == null
                    && p.GetCustomAttribute<JsonExtensionDataAttribute>() == null)
                    keys.Add(p.Name);
            list.Add(new Entry { name = attr.name, record = t, component = proto.componentType, fields = describe.Resolve(proto.componentType), recordKeys = keys });
        }
        list.Sort((a, b) => string.CompareOrdinal(a.name, b.name));
        return list;
    }

    /// <summary>Reads a record by the <c>type</c> key into the piece type's own record.</summary>
    internal static void Polymorphism(JsonTypeInfo info)
    {
        // Computed properties of a record are no keys of the file: without this they would be read and dropped.
        if (typeof(PlacedObject).IsAssignableFrom(info.Type) && info.Kind == JsonTypeInfoKind.Object)
            for (int i = info.Properties.Count - 1; i >= 0; i--)
                if (info.Properties[i].Set == null) info.Properties.RemoveAt(i);
        if (info.Type != typeof(PlacedObject)) return;
        info.PolymorphismOptions = new JsonPolymorphismOptions
        {
            TypeDiscriminatorPropertyName = "type",
            UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization,
        };
        foreach (var e in all) info.PolymorphismOptions.DerivedTypes.Add(new JsonDerivedType(e.record, e.name));
    }

    /// <summary>Reads and checks an object's designer values; each problem names the field.</summary>
    public static void ReadValues(PlacedObject o, string who, List<string> errors)
    {
        var entry = Of(o.GetType());
        var values = new List<(FieldInfo, object?)>();
        if (o.designerValues != null)
            foreach (var (key, element) in o.designerValues)
            {
                var f = entry.Find(key);
                if (f == null)
                {
                    errors.Add($"{who}: field '{ContentLoader.Excerpt(key)}' is not a field of {entry.name}; expected one of {string.Join(", ", AllowedKeys(entry))}.");
                    continue;
                }
                object? value;
                try { value = element.Deserialize(f.field.FieldType, ContentJson.Options); }
                catch (JsonException e)
                {
                    errors.Add($"{who}: field '{key}': {ContentLoader.Explain(ContentLoader.FirstSentence(e.Message))}");
                    continue;
                }
                if (value is null && f.field.FieldType.IsValueType) { errors.Add($"{who}: field '{key}' needs a value."); continue; }
                if (value is int i && (i < f.min || i > f.max))
                    errors.Add($"{who}: field '{key}' must be in {F(f.min)}..{F(f.max)}, is {i.ToString(CultureInfo.InvariantCulture)}.");
                else if (value is float x && (!float.IsFinite(x) || x < f.min || x > f.max))
                    errors.Add($"{who}: field '{key}' must be in {F(f.min)}..{F(f.max)}, is {x.ToString(CultureInfo.InvariantCulture)}.");
                else values.Add((f.field, value));
            }
        o.values = values;
    }

    public static IEnumerable<string> AllowedKeys(Entry e) => e.recordKeys.Concat(e.fields.Select(f => f.key)).Distinct();

    /// <summary>Sets the checked designer values on the piece's component.</summary>
    public static void Apply(PlacedObject o, GameObject root)
    {
        if (o.values == null) throw new InvalidOperationException($"{o.type}: designer values were not read; the level was not checked.");
        if (o.values.Count == 0) return;
        var c = root.GetComponent(o.componentType)
                ?? throw new InvalidOperationException($"The {o.type} builder made no {o.componentType.Name} at the root of the piece.");
        foreach (var (field, value) in o.values) field.SetValue(c, value);
    }

    static string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
