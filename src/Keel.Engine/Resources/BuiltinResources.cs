namespace Keel.Engine;

/// <summary>
/// The application's built-in resources: files under the resources folder, named by their path
/// relative to it without the extension ("txt/data_game" is txt/data_game.txt or any other
/// extension). Object templates are the ".json" files among them; each is read once and kept.
/// A template names the sounds it plays by their resource paths.
/// </summary>
public sealed class BuiltinResources : IAssetResolver
{
    public const string TemplateExtension = ".json";

    private readonly Func<string> _root;
    private readonly Dictionary<string, GameObject> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);

    /// <param name="root">The resources folder, asked at each load so that the client's settings can set it late.</param>
    public BuiltinResources(Func<string> root, SerializerRegistry? serializers = null)
    {
        _root = root;
        Serializers = serializers ?? SerializerRegistry.Shared;
    }

    public SerializerRegistry Serializers { get; }

    /// <summary>The text of a resource (UTF-8, a byte-order mark dropped), or null with an error log line.</summary>
    public string? LoadText(string path)
    {
        var file = Locate(path, null);
        return file is null ? null : Read(file, File.ReadAllText);
    }

    public byte[]? LoadBytes(string path)
    {
        var file = Locate(path, null);
        return file is null ? null : Read(file, File.ReadAllBytes);
    }

    /// <summary>The object template at this path, outside the scene; instance it to use it.</summary>
    public GameObject? LoadTemplate(string path)
    {
        if (_templates.TryGetValue(path, out var known) && known.IsAlive) return known;
        var file = Locate(path, TemplateExtension);
        var json = file is null ? null : Read(file, File.ReadAllText);
        if (json is null) return null;
        var template = ObjectTemplateFormat.Read(json, Serializers, path, this);
        if (template is not null) _templates[path] = template;
        return template;
    }

    /// <summary>The sound (WAV or Ogg Vorbis) at this path, named by its file name; read once and kept.</summary>
    public AudioClip? LoadClip(string path)
    {
        if (_clips.TryGetValue(path, out var known)) return known;
        var bytes = LoadBytes(path);
        var clip = bytes is null ? null : AudioClipCodec.Read(path[(path.LastIndexOf('/') + 1)..], bytes);
        if (clip is not null) _clips[path] = clip;
        return clip;
    }

    /// <summary>Templates find their sounds here.</summary>
    public object? Find(string name, Type kind) => kind == typeof(AudioClip) ? LoadClip(name) : null;

    /// <summary>Forgets the kept templates, so that the next load reads the files again.</summary>
    public void UnloadTemplates() => _templates.Clear();

    private string? Locate(string path, string? extension)
    {
        if (!IsInside(path))
        {
            Log.Error($"Resource path \"{path}\" is not a relative path inside the resources folder.");
            return null;
        }
        var full = Path.Combine(_root(), path);
        var folder = Path.GetDirectoryName(full)!;
        var name = Path.GetFileName(full);
        if (Directory.Exists(folder))
        {
            if (extension is not null)
            {
                var exact = full + extension;
                if (File.Exists(exact)) return exact;
            }
            else
            {
                // Several files of one name differ only by extension; take the first in ordinal order, so the choice is stable.
                string? found = null;
                foreach (var candidate in Directory.EnumerateFiles(folder, name + ".*"))
                    if (Path.GetFileNameWithoutExtension(candidate) == name && (found is null || string.CompareOrdinal(candidate, found) < 0))
                        found = candidate;
                if (found is not null) return found;
            }
        }
        Log.Error($"Resource \"{path}\" was not found.");
        return null;
    }

    private static bool IsInside(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path) || path.Contains('\\') || path.IndexOfAny(['\0', '*', '?']) >= 0) return false;
        foreach (var part in path.Split('/'))
            if (part is "" or "." or "..") return false;
        return true;
    }

    private static T? Read<T>(string file, Func<string, T> read) where T : class
    {
        try
        {
            return read(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Resource file \"{file}\" could not be read: {e.Message}");
            return null;
        }
    }
}
