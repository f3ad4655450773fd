using System.Text;

namespace Keel.DevServer.Web;

/// <summary>
/// Answers as files of the content folder, read at every request so that tests and the sample
/// game can change them while the services run. An answer is the first of its candidate stems
/// that exists as ".json" or ".txt"; tokens are replaced in it.
/// </summary>
internal sealed class DevContent(string root, IReadOnlyDictionary<string, string> tokens)
{
    private static readonly string[] Extensions = [".json", ".txt"];
    private readonly string _root = Path.GetFullPath(root);

    public string? Find(IEnumerable<string> stems)
    {
        foreach (var stem in stems)
        {
            foreach (var extension in Extensions)
            {
                var path = Path.GetFullPath(Path.Combine(_root, stem + extension));
                // Stems carry request values; nothing outside the content folder is served.
                if (!path.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(path)) continue;
                return Fill(File.ReadAllText(path));
            }
        }
        return null;
    }

    private string Fill(string text)
    {
        var filled = new StringBuilder(text);
        foreach (var (token, value) in tokens) filled.Replace(token, value);
        return filled.ToString();
    }
}
