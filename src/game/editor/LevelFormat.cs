using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Game.Editor;

/// <summary>
/// The shipped levels' own layout: two-space indent, one placed object per line, everything else on
/// the line of its key. Saving through it keeps a designer's diff to the lines they changed.
/// </summary>
public static class LevelFormat
{
    static readonly JsonSerializerOptions Relaxed = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Whether the file writes its objects "{ "type": … }" (the first levels) or "{"type": …}".</summary>
    public static bool SpacedBraces(string text) => text.Contains("\n    { \"", StringComparison.Ordinal);

    public static string Write(JsonObject level, bool spacedBraces = false)
    {
        var sb = new StringBuilder();
        sb.Append("{\n");
        int i = 0;
        foreach (var (key, value) in level)
        {
            sb.Append("  ").Append(Quote(key)).Append(": ");
            if (value is JsonArray list && key == "objects" && list.Count > 0)
            {
                sb.Append("[\n");
                for (int k = 0; k < list.Count; k++)
                {
                    sb.Append("    ");
                    Inline(sb, list[k], spacedBraces);
                    sb.Append(k + 1 < list.Count ? ",\n" : "\n");
                }
                sb.Append("  ]");
            }
            else Inline(sb, value);
            sb.Append(++i < level.Count ? ",\n" : "\n");
        }
        sb.Append("}\n");
        return sb.ToString();
    }

    static void Inline(StringBuilder sb, JsonNode? n, bool spacedBraces = false)
    {
        switch (n)
        {
            case JsonObject o:
                sb.Append(spacedBraces && o.Count > 0 ? "{ " : "{");
                int i = 0;
                foreach (var (k, v) in o)
                {
                    if (i++ > 0) sb.Append(", ");
                    sb.Append(Quote(k)).Append(": ");
                    Inline(sb, v);
                }
                sb.Append(spacedBraces && o.Count > 0 ? " }" : "}");
                break;
            case JsonArray a:
                sb.Append('[');
                for (int k = 0; k < a.Count; k++)
                {
                    if (k > 0) sb.Append(", ");
                    Inline(sb, a[k]);
                }
                sb.Append(']');
                break;
            case null:
                sb.Append("null");
                break;
            default:
                sb.Append(n.ToJsonString(Relaxed));
                break;
        }
    }

    static string Quote(string s) => JsonSerializer.Serialize(s, Relaxed);

    /// <summary>A number as the shipped files write it: up to three decimals, no trailing zeros.</summary>
    public static JsonNode Number(double v) => JsonNode.Parse(Content.ContentText.Number(Math.Round(v, 3) == 0 ? 0 : v))!;
}
