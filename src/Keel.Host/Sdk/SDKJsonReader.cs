using System.Text.Json;

namespace Keel.Host.Sdk;

/// <summary>Reads the SDK's flat JSON objects into their members' text forms.</summary>
public static class SDKJsonReader
{
    /// <summary>The members in file order, texts as themselves and other values as their JSON text; null when the text is not a JSON object.</summary>
    public static OrderedDictionary<string, string?>? Parse(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object) return null;
            var members = new OrderedDictionary<string, string?>();
            foreach (var member in document.RootElement.EnumerateObject())
                members[member.Name] = member.Value.ValueKind switch
                {
                    JsonValueKind.String => member.Value.GetString(),
                    JsonValueKind.Null => null,
                    _ => member.Value.GetRawText(),
                };
            return members;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
