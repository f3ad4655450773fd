using System.Text;
using Keel.Engine;
using Keel.Host.Session;

namespace Keel.Host.Characters;

/// <summary>
/// The combined meshes of one client, by the parts they were merged from, in slot order. Everyone
/// who wears the same parts draws the same mesh: skinning runs on the GPU from each renderer's own
/// bones, so the mesh is never changed after the merge, and a crowd of one look costs one mesh.
/// </summary>
internal sealed class CombinedPartMeshes
{
    private static readonly SessionSlot<CombinedPartMeshes> Slot = new();
    private readonly Dictionary<string, Mesh> _byParts = new(StringComparer.Ordinal);
    private readonly StringBuilder _key = new();

    public static CombinedPartMeshes Current => HostSession.Current.GetOrCreate(Slot, static () => new CombinedPartMeshes());

    /// <summary>The mesh of these parts' submeshes, merged the first time they are asked for together.</summary>
    public Mesh For(IEnumerable<string> partKeys, List<CombineInstance> combines)
    {
        _key.Clear();
        foreach (var part in partKeys) _key.Append(part).Append('|');
        var key = _key.ToString();
        if (_byParts.TryGetValue(key, out var mesh)) return mesh;
        mesh = new Mesh(key + "combined");
        if (combines.Count > 0) mesh.CombineMeshes([.. combines], mergeSubMeshes: false, useMatrices: false);
        _byParts[key] = mesh;
        return mesh;
    }

    /// <summary>Forgets every mesh made so far: the next merge of any look combines again.</summary>
    internal void Clear() => _byParts.Clear();
}
