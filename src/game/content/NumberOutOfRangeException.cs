using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Game.Content;

/// <summary>
/// A number too large for any field, met while a content file is read. It keeps the number as
/// written, so the message can give the field's own limits instead of the reader's.
/// </summary>
public sealed class NumberOutOfRangeException : JsonException
{
    /// <summary>The number as the file writes it ("5000000", "1e39").</summary>
    public readonly string written;

    public NumberOutOfRangeException(string written)
        : base($"the number {written} is outside -{Limit}..{Limit}.") => this.written = written;

    static string Limit => FiniteSingleConverter.Limit.ToString("0", CultureInfo.InvariantCulture);

    /// <summary>The number under the reader, as written (cut short if someone wrote a thousand digits).</summary>
    public static NumberOutOfRangeException At(ref Utf8JsonReader reader)
    {
        string text = reader.HasValueSequence ? "a number" : Encoding.UTF8.GetString(reader.ValueSpan);
        return new NumberOutOfRangeException(ContentLoader.Excerpt(text, 40));
    }
}
