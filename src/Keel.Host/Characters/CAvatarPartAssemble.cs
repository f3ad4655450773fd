using Keel.Engine;
using Keel.Host.Assets;
using Keel.Host.Script;
using Keel.Host.Session;

namespace Keel.Host.Characters;

/// <summary>
/// Keeps the current part of each slot of a character and merges all of them into the single
/// skinned renderer on its root: one combined mesh, one bone list, one material per part.
/// Part records are loaded once and kept in the asset pool's keep-alive cache.
/// </summary>
[ScriptVisible]
public sealed class CAvatarPartAssemble : Component
{
    public const int T_cbi = 0;
    public const int T_bone = 1;
    public const int T_mat = 2;
    private const string KeyPrefix = "part_";

    [ScriptVisible] public Dictionary<string, string> m_parts = new(StringComparer.Ordinal);
    public Color m_weaponColor = Color.White;
    [ScriptVisible] public float m_weaponPower = 1.12f;
    [ScriptVisible] public GameObject? m_avatar;
    private Transform[] m_transforms = [];
    [ScriptVisible] public SkinnedMeshRenderer? m_smr;
    private List<CombineInstance> m_combines = new();
    private List<Transform?> m_bones = new();
    private List<Material?> m_materials = new();
    // The parts in the combined mesh: those of m_parts whose records have loaded.
    private List<string> m_merged = new();
    [ScriptVisible] public ulong m_uid;
    private EVENT_ELEMENT? _partLoaded;
    private HashSet<string>? _reportedBones;

    /// <summary>The cache key and asset name of a part.</summary>
    public static string KeyOf(string? folder, string? asset) => KeyPrefix + folder + "_" + asset;

    [ScriptVisible]
    public void SetAvatar(GameObject pObj)
    {
        m_avatar = pObj;
        m_combines = new List<CombineInstance>();
        m_bones = new List<Transform?>();
        m_materials = new List<Material?>();
        m_transforms = [.. pObj.GetComponentsInChildren<Transform>(includeInactive: true)];
        m_smr = pObj.GetComponent<SkinnedMeshRenderer>() ?? pObj.AddComponent<SkinnedMeshRenderer>();
        var avatar = pObj.GetComponent<CAvatar>();
        // A character asset may come without a renderer: the merged parts draw through this one.
        if (avatar is not null) avatar.m_smr ??= m_smr;
        m_uid = avatar?.avatarUid ?? 0;
    }

    [ScriptVisible]
    public void SetData(CAvatarPartData pData)
    {
        if (pData.isWeapon)
        {
            m_weaponColor = pData.weaponColor;
            m_weaponPower = pData.weaponPower;
        }
        UpdatePart(pData.part, pData.partAssetName, pData.partFolderName);
    }

    /// <summary>Puts a part into a slot: at once when its record is cached, else after it loads.</summary>
    [ScriptVisible]
    public void UpdatePart(string? pPart, string? pAssetName, string? pFolderName)
    {
        if (string.IsNullOrEmpty(pAssetName)) return;
        var key = KeyOf(pFolderName, pAssetName);
        if (pPart is not null && m_parts.TryGetValue(pPart, out var held) && held == key) return;
        if (CAssetPool.GetInstance().GetDontDestroyObj(key) is CAvatarPartMeshInfo)
        {
            MergePart(pPart, key);
            return;
        }
        if (CLoaderMgr.GetInstance() is not { } loader)
        {
            DB.LogError("CAvatarElementUpdate.OnAssestLoadedCallBack(); no bundle loader for " + key);
            return;
        }
        loader.LoadAsync(key, _partLoaded ??= OnAssestLoadedCallBack, ASSET_TYPE.PART, new[] { pPart, key });
    }

    private void OnAssestLoadedCallBack(object? e)
    {
        try
        {
            var info = (CLoaderInfo)e!;
            var pair = (string?[])info.param!;
            var loaded = (CAvatarPartMeshInfo)info.data!;
            var copy = loaded.Copy();
            copy.name = loaded.name;
            CAssetPool.GetInstance().CacheDontDestroyObj(pair[1]!, copy);
            if (IsAlive) MergePart(pair[0], pair[1]!);
        }
        catch (Exception ex)
        {
            DB.LogError("CAvatarElementUpdate.OnAssestLoadedCallBack(); " + ex.Message);
        }
    }

    [ScriptVisible]
    public void DischargePart(string pPart)
    {
        m_parts.Remove(pPart);
        MergePart(null, null);
    }

    /// <summary>Records the slot's part and rebuilds the combined mesh from every slot, in table order.</summary>
    [ScriptVisible]
    public void MergePart(string? pPart, string? pAssetName)
    {
        if (m_avatar is null || m_smr is null) return;
        if (pPart is not null && pAssetName is not null) m_parts[pPart] = pAssetName;
        m_combines.Clear();
        m_bones.Clear();
        m_materials.Clear();
        m_merged.Clear();
        var pool = CAssetPool.GetInstance();
        foreach (var (_, key) in m_parts)
        {
            if (pool.GetDontDestroyObj(key) is not CAvatarPartMeshInfo { mesh: { } mesh } part) continue;
            m_merged.Add(key);
            for (var i = 0; i < mesh.SubMeshCount; i++) m_combines.Add(new CombineInstance(mesh, i));
            foreach (var bone in part.content) m_bones.Add(BoneFor(key, bone));
            m_materials.Add(part.material);
            if (part.material is { } material && material.Name.Contains("weapon", StringComparison.Ordinal))
            {
                material.SetColor(Material.ColorProperty, m_weaponColor);
                material.SetFloat("_FinalPower", m_weaponPower);
            }
        }
        m_smr.SharedMesh = CombinedPartMeshes.Current.For(m_merged, m_combines);
        m_smr.Bones = [.. m_bones];
        m_smr.SharedMaterials = [.. m_materials];
        m_avatar.GetComponent<CAvatar>()?.MaterialsChanged();
        if (HostSession.HasCurrent) CAvatarManager.GetInstance().AppearanceFinish(m_uid);
    }

    /// <summary>
    /// The transform a part's bone name binds to. A name no transform has keeps its slot, bound
    /// to the root, so the bone indices after it stay right; it is reported once per part.
    /// </summary>
    private Transform BoneFor(string key, string bone)
    {
        foreach (var transform in m_transforms)
            if (transform.Name == bone) return transform;
        if ((_reportedBones ??= new HashSet<string>(StringComparer.Ordinal)).Add(key + "/" + bone))
            DB.LogError("CAvatarPartAssemble.MergePart(); part " + key + " names bone \"" + bone + "\", which " + m_avatar!.Name + " does not have");
        return m_avatar!.Transform;
    }

    protected override void OnCopied(CloneMap map)
    {
        m_parts = new Dictionary<string, string>(m_parts, StringComparer.Ordinal);
        m_avatar = map.Map(m_avatar);
        m_smr = map.Map(m_smr);
        var transforms = new Transform[m_transforms.Length];
        for (var i = 0; i < transforms.Length; i++) transforms[i] = map.Map(m_transforms[i])!;
        m_transforms = transforms;
        m_combines = new List<CombineInstance>();
        m_bones = new List<Transform?>();
        m_materials = new List<Material?>();
        m_merged = new List<string>();
        _partLoaded = null;
        _reportedBones = null;
    }
}
