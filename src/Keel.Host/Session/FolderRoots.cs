namespace Keel.Host.Session;

/// <summary>
/// The three folder roots the platform supplies: read-only application contents, shipped
/// (streaming) files, and the writable persistent folder that survives updates.
/// </summary>
public sealed record FolderRoots(string Data, string Stream, string Persistent)
{
    /// <summary>Roots beside the executable, used until the application supplies its own.</summary>
    public static FolderRoots BesideExecutable()
    {
        var data = Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory);
        return new FolderRoots(data, Path.Combine(data, "StreamingAssets"), Path.Combine(data, "Persistent"));
    }
}
