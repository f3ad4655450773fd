/*
 * Reads the positional arguments and hands them to ShippedBundles.Build, which does all the
 * writing.
 */
using System.Text.Json;
using Keel.Engine;

namespace Keel.Pack.Tables;

/// <summary>"tables BUNDLES STREAM_ASSETS RESOURCES [PLATFORM_JSON] [KEY]": ships built bundles merged and renamed, with the scrambled tables.</summary>
public static class TablesCommand
{
    public const string Usage = "<built bundles> <stream assets folder> <resources folder> [platform statuses .json] [key 1-255]";

    public static int Run(string[] args)
    {
        if (args.Length < 3) return Program.Fail(Usage);
        _ = new Keel.Engine.Engine();
        _ = new Keel.Host.Session.HostSession();
        // Arguments go by position, so a key can be given only after a statuses file. Without that
        // file, or when it holds a JSON null, the platform table is empty.
        var statuses = args.Length > 3 ? JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(args[3])) ?? [] : [];
        var key = args.Length > 4 ? byte.Parse(args[4], System.Globalization.CultureInfo.InvariantCulture) : (byte)0x5A;
        ShippedBundles.Build(args[0], args[1], args[2], statuses, key);
        return 0;
    }
}
