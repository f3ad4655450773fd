using System.Globalization;
using System.Text.Json;

namespace Keel.Host.Session;

/// <summary>
/// The game-information answer as plain values: objects as ordered maps of text keys, arrays as
/// lists, strings as they are, numbers as their text, booleans as "True"/"False".
/// </summary>
internal static class GameInfoJson
{
    public static Dictionary<string, object?> DecodeObject(string json)
    {
        using var document = JsonDocument.Parse(json);
        if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("The answer is not a JSON object.");
        return (Dictionary<string, object?>)Value(document.RootElement)!;
    }

    /// <summary>A member as text, or null when it is absent or not a plain value.</summary>
    public static string? Text(Dictionary<string, object?>? table, string key) =>
        table is not null && table.TryGetValue(key, out var value) && value is string text ? text : null;

    public static Dictionary<string, object?>? Object(Dictionary<string, object?>? table, string key) =>
        table is not null && table.TryGetValue(key, out var value) ? value as Dictionary<string, object?> : null;

    private static object? Value(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var table = new Dictionary<string, object?>();
                foreach (var member in element.EnumerateObject()) table[member.Name] = Value(member.Value);
                return table;
            case JsonValueKind.Array:
                var list = new List<object?>(element.GetArrayLength());
                foreach (var item in element.EnumerateArray()) list.Add(Value(item));
                return list;
            case JsonValueKind.String:
                return element.GetString();
            case JsonValueKind.Number:
                return element.TryGetInt64(out var whole) ? whole.ToString(CultureInfo.InvariantCulture) : element.GetDouble().ToString(CultureInfo.InvariantCulture);
            case JsonValueKind.True:
                return "True";
            case JsonValueKind.False:
                return "False";
            default:
                return null;
        }
    }
}
