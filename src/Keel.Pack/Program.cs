using Keel.Pack.Packages;

namespace Keel.Pack;

/// <summary>The packing tool: each command turns part of content/ into what the client downloads or ships.</summary>
public static class Program
{
    private static readonly Dictionary<string, (string Usage, Func<string[], int> Run)> Commands = new()
    {
        ["packages"] = (PackagesCommand.Usage, PackagesCommand.Run),
    };

    public static int Main(string[] args)
    {
        if (args.Length == 0 || !Commands.TryGetValue(args[0], out var command))
        {
            Console.Error.WriteLine("usage: Keel.Pack <command> [options]");
            foreach (var (name, (usage, _)) in Commands) Console.Error.WriteLine($"  {name} {usage}");
            return 2;
        }
        return command.Run(args[1..]);
    }
}
