using Keel.Engine;
using Keel.Host.Session;

namespace Keel.Host.Patch;

/// <summary>
/// The short bundle version of the application whose downloaded packages are installed. It is
/// kept in the preferences and also in a file beside the packages, so that preferences that were
/// lost or damaged do not make the start-up wipe and fetch every package again.
/// </summary>
public static class InstalledVersion
{
    public const string FileName = "installed_version.txt";

    public static string FilePath => GlobalPath.ASSET_ROOT + FileName;

    /// <summary>Whether the installed packages belong to this version; a record found in one place only is copied to the other.</summary>
    public static bool Matches(string preference, string version)
    {
        var stored = Preferences.GetString(preference);
        var recorded = File.Exists(FilePath) ? File.ReadAllText(FilePath).Trim() : "";
        var installed = stored.Length > 0 ? stored : recorded;
        if (installed != version) return false;
        if (stored != version || recorded != version) Record(preference, version);
        return true;
    }

    /// <summary>Records that the installed packages belong to this version, in both places.</summary>
    public static void Record(string preference, string version)
    {
        Preferences.SetString(preference, version);
        Keel.Engine.AtomicFile.Write(FilePath, System.Text.Encoding.UTF8.GetBytes(version));
    }
}
