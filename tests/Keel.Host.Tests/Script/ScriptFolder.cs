/*
 * Points the static ScriptSources at a new temporary folder and an in-memory table, so a test has
 * to create it before it starts Lua. Scripts are real files below Root/lua; built-in resources are
 * answered from the dictionary.
 */
using System.Text;
using Keel.Host.Script;

namespace Keel.Host.Tests.Script;

/// <summary>A real Lua folder in a temporary directory and a table of built-in resources, set as the script sources.</summary>
public sealed class ScriptFolder : IDisposable
{
    private readonly Dictionary<string, byte[]> _builtIn = new();

    public ScriptFolder()
    {
        // The GUID gives each instance a folder of its own.
        Root = Path.Combine(Path.GetTempPath(), "keel-lua-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        // The closing slash is needed, because WriteScript joins the folder and the relative path
        // as plain text.
        ScriptSources.LuaFolder = Root + "/lua/";
        Directory.CreateDirectory(ScriptSources.LuaFolder);
        // Looks in the dictionary at each call, so entries added later are found; an unknown path
        // gives null.
        ScriptSources.BuiltInText = path => _builtIn.GetValueOrDefault(path);
        ScriptSources.ApplicationDataFolder = Root + "/app";
    }

    public string Root { get; }

    public void WriteScript(string relativePath, string text)
    {
        var file = ScriptSources.LuaFolder + relativePath;
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    public void AddBuiltIn(string path, byte[] bytes) => _builtIn[path] = bytes;

    public void AddBuiltIn(string path, string text) => AddBuiltIn(path, Encoding.UTF8.GetBytes(text));

    public void Dispose()
    {
        Directory.Delete(Root, recursive: true);
    }
}
