/*
 * Converts vectors and colours between JSON and the types that designer fields hold. Both vector
 * converters lend VectorReader a stack buffer of their own length, which it must fill completely
 * or throw. PieceRegistry.ReadValues turns those exceptions into messages naming the field, and
 * checks the field's own limits afterwards.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.Content;

/// <summary>Vectors in content files are plain number lists: [x, y] and [x, y, z].</summary>
public sealed class Vector2Converter : JsonConverter<Vector2>
{
    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Span<float> v = stackalloc float[2];
        VectorReader.Read(ref reader, v);
        return new Vector2(v[0], v[1]);
    }

    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray(); writer.WriteNumberValue(value.X); writer.WriteNumberValue(value.Y); writer.WriteEndArray();
    }
}

public sealed class Vector3Converter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Span<float> v = stackalloc float[3];
        VectorReader.Read(ref reader, v);
        return new Vector3(v[0], v[1], v[2]);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray(); writer.WriteNumberValue(value.X); writer.WriteNumberValue(value.Y); writer.WriteNumberValue(value.Z); writer.WriteEndArray();
    }
}

/// <summary>A colour as "#rrggbb" or "#rrggbbaa".</summary>
public sealed class ColorConverter : JsonConverter<Platform.Color>
{
    public override Platform.Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String && Platform.Color.TryParseHex(reader.GetString(), out var c)) return c;
        throw new JsonException("expected a colour like \"#rrggbb\" or \"#rrggbbaa\".");
    }

    public override void Write(Utf8JsonWriter writer, Platform.Color value, JsonSerializerOptions options)
    {
        // Clamping first keeps each channel within two hex digits; 0.5 gives 127.5, which rounds
        // to 128 and is written as 80. Alpha is written even when opaque.
        static int B(float f) => (int)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
        writer.WriteStringValue(string.Create(CultureInfo.InvariantCulture, $"#{B(value.r):x2}{B(value.g):x2}{B(value.b):x2}{B(value.a):x2}"));
    }
}

static class VectorReader
{
    public static void Read(ref Utf8JsonReader reader, scoped Span<float> into)
    {
        string shape = into.Length == 2 ? "[x, z]" : "[x, y, z]";
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException($"expected {into.Length} numbers {shape}.");
        int n = 0;
        // Ends with the reader on the closing bracket, where the serializer requires a converter
        // to stop.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // The count is tested before storing, so a third number for a Vector2 throws instead
            // of running past the buffer.
            if (n >= into.Length || reader.TokenType != JsonTokenType.Number) throw new JsonException($"expected {into.Length} numbers {shape}.");
            // Checked as a double, before narrowing: 1e39 would become infinity as a float. The
            // separate exception type lets ReadValues quote the field's limits instead of this
            // one.
            if (!reader.TryGetDouble(out double d) || !double.IsFinite(d) || Math.Abs(d) > FiniteSingleConverter.Limit)
                throw NumberOutOfRangeException.At(ref reader);
            into[n++] = (float)d;
        }
        // Catches lists that are too short, such as [1] for a Vector2.
        if (n != into.Length) throw new JsonException($"expected {into.Length} numbers {shape}.");
    }
}
