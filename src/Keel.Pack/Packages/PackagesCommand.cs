/*
 * Reads option pairs and builds the sample packages in one of two ways. Without --out,
 * DevServicesBuild picks the folder and reuses a build of the same content; with it,
 * SamplePackages builds into the given folder on every run. Bad arguments return 2 before anything
 * is built.
 */
namespace Keel.Pack.Packages;

/// <summary>"packages [--content DIR] [--out DIR]": builds the sample update packages for the dev services.</summary>
internal static class PackagesCommand
{
    public const string Usage =
        "[--content DIR] [--out DIR]   sample update packages and their game-information answers (default: the ignored build/dev-services beside content/)";

    public static int Run(string[] args)
    {
        var content = Path.Combine(Environment.CurrentDirectory, "content");
        string? output = null;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--content": content = args[i + 1]; break;
                case "--out": output = args[i + 1]; break;
                default:
                    Console.Error.WriteLine($"unknown option {args[i]}");
                    return 2;
            }
        }
        // The loop reads only whole pairs, so a last option without its value is caught here:
        // "--out" alone gives a length of 1.
        if (args.Length % 2 != 0)
        {
            Console.Error.WriteLine("every option needs a value");
            return 2;
        }
        if (output is null)
        {
            var served = DevServicesBuild.Prepare(content, out var built);
            Console.WriteLine(built ? $"built {served}" : $"up to date: {served}");
            return 0;
        }
        foreach (var (name, path) in SamplePackages.Build(content, output))
            Console.WriteLine($"{name}: {new FileInfo(path).Length} bytes");
        return 0;
    }
}
