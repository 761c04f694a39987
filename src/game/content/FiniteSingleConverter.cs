using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.Content;

/// <summary>Reads a number that stays finite as a float; 1e39 would otherwise become infinity and break geometry later.</summary>
public sealed class FiniteSingleConverter : JsonConverter<float>
{
    public const float Limit = 1_000_000f;

    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.Number) throw new JsonException("expected a number.");
        if (!reader.TryGetDouble(out double d) || !double.IsFinite(d) || Math.Abs(d) > Limit)
            throw NumberOutOfRangeException.At(ref reader);
        return (float)d;
    }

    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
}
