namespace Keel.Engine;

/// <summary>
/// The folder roots. The client sets them from its settings before anything reads them; the
/// defaults lie under the working directory so that a bare run and the tests need no setup.
/// </summary>
public sealed partial class EngineApplication
{
    private string _dataPath = Path.Combine(Environment.CurrentDirectory, "data");
    private string? _streamingPath;
    private string _persistentPath = Path.Combine(Environment.CurrentDirectory, "persistent");
    private string? _resourcesPath;

    /// <summary>The read-only application contents.</summary>
    public string DataPath
    {
        get => _dataPath;
        set => _dataPath = FullPath(value);
    }

    /// <summary>Files shipped with the application (read-only); defaults to "streaming" inside the data folder.</summary>
    public string StreamingPath
    {
        get => _streamingPath ?? Path.Combine(_dataPath, "streaming");
        set => _streamingPath = FullPath(value);
    }

    /// <summary>The writable folder that survives updates: downloads, the local store, the stored preferences.</summary>
    public string PersistentPath
    {
        get => _persistentPath;
        set => _persistentPath = FullPath(value);
    }

    /// <summary>The built-in resources; defaults to "Resources" inside the data folder.</summary>
    public string ResourcesPath
    {
        get => _resourcesPath ?? Path.Combine(_dataPath, "Resources");
        set => _resourcesPath = FullPath(value);
    }

    private static string FullPath(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        return Path.GetFullPath(path);
    }
}
