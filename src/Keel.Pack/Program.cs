/*
 * Looks up the first argument in a table of commands and hands the remaining ones to that
 * command's Run, whose result becomes the exit code. A missing or unknown command prints every
 * usage line and returns 2.
 */
using Keel.Pack.Bundles;
using Keel.Pack.Packages;
using Keel.Pack.Scripts;
using Keel.Pack.Tables;

namespace Keel.Pack;

/// <summary>The packing tool: each command turns part of content/ into what the client downloads or ships.</summary>
public static class Program
{
    /// <summary>
    /// Keys match by exact case and are also printed before each usage text, so the texts leave the
    /// command name out.
    /// </summary>
    private static readonly Dictionary<string, (string Usage, Func<string[], int> Run)> Commands = new()
    {
        ["bundles"] = (BundlesCommand.Usage, BundlesCommand.Run),
        ["tables"] = (TablesCommand.Usage, TablesCommand.Run),
        ["scripts"] = (ScriptsCommand.Usage, ScriptsCommand.Run),
        ["packages"] = (PackagesCommand.Usage, PackagesCommand.Run),
        ["sounds"] = (Sounds.SoundsCommand.Usage, Sounds.SoundsCommand.Run),
    };

    public static int Main(string[] args)
    {
        if (args.Length == 0 || !Commands.TryGetValue(args[0], out var command))
        {
            Console.Error.WriteLine("usage: Keel.Pack <command> [options]");
            foreach (var (name, (usage, _)) in Commands) Console.Error.WriteLine($"  {name} {usage}");
            return 2;
        }
        // Expected failures of input or files become one line on the error stream and exit code 1,
        // distinct from 2 for wrong usage.
        try
        {
            return command.Run(args[1..]);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or System.Text.Json.JsonException or ArgumentException or FormatException)
        {
            Console.Error.WriteLine($"{args[0]}: {e.Message}");
            return 1;
        }
    }

    internal static int Fail(string usage)
    {
        Console.Error.WriteLine("usage: Keel.Pack " + usage);
        return 2;
    }
}
