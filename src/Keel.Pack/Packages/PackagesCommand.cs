namespace Keel.Pack.Packages;

/// <summary>
/// "packages [--content DIR] [--out DIR] [--damage-entry PACKAGE:ENTRY]": builds the sample update
/// packages for the dev services; with a damaged entry, that package is served damaged.
/// </summary>
internal static class PackagesCommand
{
    public const string Usage =
        "[--content DIR] [--out DIR] [--damage-entry PACKAGE:ENTRY]   sample update packages and their game-information answers (default: the ignored build/dev-services beside content/); a damaged entry needs --out";

    public static int Run(string[] args)
    {
        var content = Path.Combine(Environment.CurrentDirectory, "content");
        string? output = null;
        string? damage = null;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--content": content = args[i + 1]; break;
                case "--out": output = args[i + 1]; break;
                case "--damage-entry": damage = args[i + 1]; break;
                default:
                    Console.Error.WriteLine($"unknown option {args[i]}");
                    return 2;
            }
        }
        if (args.Length % 2 != 0)
        {
            Console.Error.WriteLine("every option needs a value");
            return 2;
        }
        if (output is null)
        {
            if (damage is not null)
            {
                Console.Error.WriteLine("--damage-entry needs --out DIR, the dev-services folder to damage");
                return 2;
            }
            var served = DevServicesBuild.Prepare(content, out var built);
            Console.WriteLine(built ? $"built {served}" : $"up to date: {served}");
            return 0;
        }
        foreach (var (name, path) in SamplePackages.Build(content, output))
            Console.WriteLine($"{name}: {new FileInfo(path).Length} bytes");
        if (damage is null) return 0;
        var colon = damage.IndexOf(':', StringComparison.Ordinal);
        if (colon <= 0 || colon == damage.Length - 1)
        {
            Console.Error.WriteLine("--damage-entry needs PACKAGE:ENTRY, such as huoqu11.zip:lua/patch/p11.lua");
            return 2;
        }
        PackageDamage.DamageEntry(output, damage[..colon], damage[(colon + 1)..]);
        Console.WriteLine($"{damage[..colon]}: the entry {damage[(colon + 1)..]} is damaged and announced as it is now");
        return 0;
    }
}
