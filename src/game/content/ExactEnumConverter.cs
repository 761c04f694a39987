using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.Content;

/// <summary>
/// Reads an enumeration from exactly one of its names. The default reader also takes numbers and
/// lists like "OneWallLeft, OneWallRight", which silently become another value.
/// </summary>
public sealed class ExactEnumConverter : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) => typeToConvert.IsEnum;

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(Of<>).MakeGenericType(typeToConvert))!;

    public static string NotAName(Type t) => $"the value is not a {t.Name} name; expected one of {string.Join(", ", Enum.GetNames(t))}.";

    sealed class Of<T> : JsonConverter<T> where T : struct, Enum
    {
        static readonly Dictionary<string, T> names = Enum.GetValues<T>().ToDictionary(v => v.ToString(), v => v);

        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.String && reader.GetString() is { } s && names.TryGetValue(s, out var v)) return v;
            throw new JsonException(NotAName(typeof(T)));
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToString());
    }
}
