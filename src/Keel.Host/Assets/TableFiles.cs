using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Keel.Host.Script;
using Keel.Host.Session;
using Keel.Host.Startup;
using Keel.Host.Utilities;

namespace Keel.Host.Assets;

/// <summary>Where the bundle tables are read from at run time and written to by the packing tool.</summary>
public static class TableFiles
{
    private static readonly JsonDocumentOptions ReadOptions = new() { AllowTrailingCommas = true };

    /// <summary>The table's members: from the Lua folder's file, or else the built-in resource "LuaScript/" + stem in either form; null when neither exists.</summary>
    public static JsonObject? Load(string fileName)
    {
        var local = GlobalPath.PATH_LUA + fileName;
        string? text;
        if (File.Exists(local)) text = File.ReadAllText(local);
        else if (ScriptSources.ReadBuiltIn("LuaScript/" + Path.GetFileNameWithoutExtension(fileName)) is { } stored) text = ReadEitherForm(stored);
        else return null;
        return Parse(text, fileName);
    }

    /// <summary>
    /// The text of a table in either shipped form. A table is a JSON object, so a plain one starts
    /// with "{" (after blanks or a byte-order mark); the tool never picks a key that would make a
    /// scrambled one look like that.
    /// </summary>
    public static string ReadEitherForm(byte[] stored)
    {
        var span = stored.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        var first = 0;
        while (first < span.Length && IsBlank(span[first])) first++;
        var plain = first < span.Length && span[first] == (byte)'{';
        return Encoding.UTF8.GetString(plain ? span : ScrambledText.Unscramble(span.ToArray()));
    }

    /// <summary>Whether a scrambling key keeps the stored form apart from plain text: the key leads the stored bytes, so it may not be "{", a blank or a byte-order mark's first byte; 0 would not scramble.</summary>
    public static bool IsUsableKey(byte key) => key is not (0 or (byte)'{' or 0xEF) && !IsBlank(key);

    private static bool IsBlank(byte b) => b is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n';

    /// <summary>The text as a JSON object; anything else is an error for the caller.</summary>
    public static JsonObject Parse(string text, string what)
    {
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(text, documentOptions: ReadOptions);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{what} is not JSON: {e.Message}", e);
        }
        return node as JsonObject ?? throw new InvalidDataException($"{what} is not a JSON object.");
    }

    /// <summary>The tool's copy of a table: application data + "/GameScript/LuaScript/".</summary>
    public static string ToolPath(string fileName) => GlobalPath.PATH_DATA + "/GameScript/LuaScript/" + fileName;

    /// <summary>Writes the tool's copy (laid out a member per line, UTF-8 without byte-order mark) and copies it into the built-in resource folder.</summary>
    public static void Save(JsonObject table, string fileName)
    {
        var path = ToolPath(fileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Names in these tables hold no brackets or commas, which the layout would break inside strings.
        File.WriteAllText(path, Util.PraseToJson(table.ToJsonString()), new UTF8Encoding(false));
        var builtIn = GlobalPath.PATH_DATA + "/Resources/LuaScript/" + fileName;
        Directory.CreateDirectory(Path.GetDirectoryName(builtIn)!);
        File.Copy(path, builtIn, overwrite: true);
    }

    public static void Delete(string fileName)
    {
        var path = ToolPath(fileName);
        if (File.Exists(path)) File.Delete(path);
    }
}
