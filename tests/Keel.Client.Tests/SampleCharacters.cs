using System.Numerics;
using Keel.Engine;
using Keel.Host.Assets;
using Keel.Host.Characters;
using Keel.Pack.Bundles;

namespace Keel.Client.Tests;

/// <summary>The sample content's bundles loaded into an engine, and characters dressed from them, for window tests.</summary>
internal static class SampleCharacters
{
    /// <summary>Builds every bundle of content/assets into <paramref name="folder"/> and loads them.</summary>
    public static void LoadBundles(Keel.Engine.Engine engine, string folder)
    {
        BundleBuilder.Build(BundleContent.ReadFolder(Path.Combine(RepositoryRoot(), "content", "assets")), folder, "windows");
        foreach (var file in Directory.GetFiles(folder, "*.ab")) engine.Bundles.LoadFromFile(file);
    }

    /// <summary>An instance of a character template dressed with parts from the bundles.</summary>
    public static CAvatar Make(Keel.Engine.Engine engine, string asset, Vector3 at, params (string Slot, string Folder, string Name)[] parts)
    {
        var template = engine.Bundles.GetLoaded(asset)!.LoadAsset<GameObject>(asset)!;
        var avatar = EngineObject.Instantiate(template).GetComponent<CAvatar>()!;
        avatar.Transform.Position = at;
        avatar.InitPartAssembleScript();
        foreach (var (slot, folder, name) in parts)
        {
            var key = CAvatarPartAssemble.KeyOf(folder, name);
            CAssetPool.GetInstance().CacheDontDestroyObj(key, engine.Bundles.GetLoaded(key)!.LoadAsset(key, typeof(CAvatarPartMeshInfo))!);
            avatar.m_partAssemble!.UpdatePart(slot, name, folder);
        }
        avatar.animationMotion.Play("idle", null, 1f);
        return avatar;
    }

    public static string RepositoryRoot()
    {
        var folder = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(folder, "Keel.slnx"))) folder = Path.GetDirectoryName(folder)!;
        return folder;
    }
}
