using System.Globalization;

namespace Keel.Engine;

/// <summary>
/// A stored file that cannot be read is kept for whoever wants to look at it, under a name of its
/// own, so that the program can start from a fresh copy without destroying the evidence.
/// </summary>
public static class BrokenFile
{
    /// <summary>Moves the file to path + ".broken-" + the UTC time and returns where it went.</summary>
    public static string MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss.fff'Z'", CultureInfo.InvariantCulture);
        var aside = path + ".broken-" + stamp;
        File.Move(path, aside, overwrite: true);
        return aside;
    }
}
