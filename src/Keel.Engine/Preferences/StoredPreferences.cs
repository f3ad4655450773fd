using System.Text.Json;

namespace Keel.Engine;

/// <summary>
/// Integer and text values by key, kept in one JSON object in the persistent folder. Changes
/// stay in memory and are written at the end of the frame that made them, on <see cref="Save"/>
/// and on quit; every write replaces the file atomically, so a crash leaves the old or the new
/// file, never a broken one.
/// </summary>
public sealed class StoredPreferences
{
    public const string FileName = "preferences.json";

    private readonly Func<string> _folder;
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private string? _loadedFolder;
    private string? _loadedFrom;
    private bool _dirty;
    private bool _failing;

    /// <param name="folder">Where the file lives, asked at each use so that a later change of the folder root is followed.</param>
    public StoredPreferences(Func<string> folder) => _folder = folder;

    public string FilePath => Path.Combine(_folder(), FileName);

    /// <summary>Called between the write and the rename; tests end a save there to stand for a crash.</summary>
    internal Action? BeforeReplace { get; set; }

    public int GetInt(string key, int defaultValue = 0) => Values().TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") => Values().TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public bool HasKey(string key) => Values().ContainsKey(key);

    public void SetInt(string key, int value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value ?? "");

    public void DeleteKey(string key)
    {
        if (Values().Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        Values().Clear();
        _dirty = true;
    }

    /// <summary>Writes now when anything changed.</summary>
    public void Save() => FlushIfDirty();

    internal bool IsDirty => _dirty;

    internal void FlushIfDirty()
    {
        if (!_dirty || _loadedFrom is null) return;
        try
        {
            AtomicFile.Write(_loadedFrom, Encode(), BeforeReplace);
            _dirty = false;
            _failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Kept dirty to retry next frame; logged once per failing run so a read-only disk does not flood the log.
            if (!_failing) Log.Error($"Stored preferences could not be written to \"{_loadedFrom}\": {e.Message}");
            _failing = true;
        }
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var values = Values();
        if (values.TryGetValue(key, out var old) && old.Equals(value)) return;
        values[key] = value;
        _dirty = true;
    }

    /// <summary>The values of the file in the current folder, read on first use and again after the folder moved.</summary>
    private Dictionary<string, object> Values()
    {
        var folder = _folder();
        if (folder == _loadedFolder) return _values;
        FlushIfDirty();
        _values.Clear();
        _dirty = false;
        _loadedFolder = folder;
        _loadedFrom = Path.Combine(folder, FileName);
        Read(_loadedFrom);
        return _values;
    }

    private void Read(string path)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Stored preferences could not be read from \"{path}\": {e.Message}");
            return;
        }
        try
        {
            using var document = JsonDocument.Parse(bytes);
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("The top level is not an object.");
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind == JsonValueKind.String) _values[property.Name] = property.Value.GetString()!;
                else if (property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt32(out var number)) _values[property.Name] = number;
            }
        }
        catch (JsonException e)
        {
            _values.Clear();
            // Kept under another name for a look later; the next save writes a whole file in its place.
            var aside = BrokenFile.MoveAside(path);
            Log.Warning($"Stored preferences in \"{path}\" are unreadable ({e.Message}); moved them to \"{aside}\" and started empty.");
        }
    }

    private byte[] Encode()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in _values)
            {
                if (value is int i) writer.WriteNumber(key, i);
                else writer.WriteString(key, (string)value);
            }
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }
}
