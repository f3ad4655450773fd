using Keel.Engine;

namespace Keel.Pack.Bundles;

/// <summary>"bundles CONTENT OUT [PLATFORM]": builds every bundle described under CONTENT and the manifest bundle named PLATFORM (default "windows").</summary>
public static class BundlesCommand
{
    public const string Usage = "<content/assets> <out folder> [platform name, default windows]";

    public static int Run(string[] args)
    {
        if (args.Length < 2) return Program.Fail(Usage);
        _ = new Keel.Engine.Engine();
        var files = BundleBuilder.Build(BundleContent.ReadFolder(args[0]), args[1], args.Length > 2 ? args[2] : "windows");
        foreach (var file in files) Console.WriteLine(file);
        return 0;
    }
}
