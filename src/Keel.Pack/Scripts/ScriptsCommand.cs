/*
 * Turns the command line into one ScriptPairs.Build call, merging scripts in pairs unless --debug
 * is given, and prints how many entries the returned index holds.
 */
namespace Keel.Pack.Scripts;

/// <summary>"scripts SOURCE RESOURCES [--debug] [KEY]": packs the scripts as built-in resources with their index.</summary>
public static class ScriptsCommand
{
    public const string Usage = "<content/LuaScript> <resources folder> [--debug: one script per resource] [key 1-255]";

    public static int Run(string[] args)
    {
        if (args.Length < 2) return Program.Fail(Usage);
        var debug = Array.IndexOf(args, "--debug") >= 0;
        // The flag is dropped only from the third argument on, so both folders must come before
        // it.
        var rest = Array.FindAll(args[2..], static a => a != "--debug");
        var key = rest.Length > 0 ? byte.Parse(rest[0], System.Globalization.CultureInfo.InvariantCulture) : (byte)0x5A;
        var index = ScriptPairs.Build(args[0], args[1], !debug, key);
        Console.WriteLine($"{index.Count} resources");
        return 0;
    }
}
