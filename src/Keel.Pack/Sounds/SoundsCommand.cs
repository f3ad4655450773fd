/*
 * Renders each description through SoundContent.Synthesise, which bundling uses too, and writes
 * the WAV files bare: the volume and loop flag are left out.
 */
namespace Keel.Pack.Sounds;

/// <summary>"sounds CONTENT OUT": synthesises every sound described under CONTENT into OUT/name.wav, to be heard or measured.</summary>
public static class SoundsCommand
{
    public const string Usage = "<content/assets> <out folder>";

    public static int Run(string[] args)
    {
        if (args.Length < 2) return Program.Fail(Usage);
        Directory.CreateDirectory(args[1]);
        var files = Directory.GetFiles(args[0], "*" + SoundContent.DescriptionSuffix, SearchOption.AllDirectories);
        // A fixed order makes the outcome repeatable when two sounds share a name, as the later
        // file overwrites the earlier WAV.
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
            foreach (var (name, _, wav, _) in SoundContent.Synthesise(file))
            {
                var path = Path.Combine(args[1], name + ".wav");
                File.WriteAllBytes(path, wav);
                Console.WriteLine(path);
            }
        return 0;
    }
}
