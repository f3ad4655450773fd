using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Keel.Engine;

namespace Keel.Host.Utilities;

public static partial class Util
{
    private static readonly JsonSerializerOptions CompactJson = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// Lays JSON text out with a line per member and two spaces per depth. The walk does not look
    /// at quoting, so brackets and commas inside strings break lines too.
    /// </summary>
    [ScriptVisible]
    public static string PraseToJson(string str)
    {
        var text = new StringBuilder(str.Length * 2);
        var depth = 0;
        foreach (var c in str)
        {
            switch (c)
            {
                case '{' or '[':
                    text.Append(c).Append('\n').Append(' ', 2 * (depth + 1));
                    depth++;
                    break;
                case '}' or ']':
                    text.Append('\n').Append(' ', Math.Max(0, 2 * (depth - 1))).Append(c);
                    depth--;
                    break;
                case ',':
                    text.Append(c).Append('\n').Append(' ', Math.Max(0, 2 * depth));
                    break;
                default:
                    text.Append(c);
                    break;
            }
        }
        return text.ToString().Trim();
    }

    /// <summary>The value as compact JSON with non-ASCII text written as itself; quotes and control characters stay escaped.</summary>
    [ScriptVisible]
    public static string GetJsonStringByDic(object? data) =>
        data is null ? "null" : JsonSerializer.Serialize(data, data.GetType(), CompactJson);
}
