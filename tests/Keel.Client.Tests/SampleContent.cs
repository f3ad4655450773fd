using System.Numerics;
using Keel.Engine;
using Keel.Host.Assets;
using Keel.Host.Characters;
using Keel.Pack.Bundles;

namespace Keel.Client.Tests;

/// <summary>The sample game's content: its bundles built by the packing tool into a folder and loaded into an engine.</summary>
internal static class SampleContent
{
    /// <summary>A fresh engine and client with the sample bundles, built under <paramref name="folder"/>.</summary>
    public static Keel.Engine.Engine NewClient(string folder)
    {
        var engine = new Keel.Engine.Engine();
        _ = new Keel.Host.Session.HostSession();
        Keel.Engine.Log.EchoToConsole = false;
        LoadBundles(engine, folder);
        return engine;
    }

    /// <summary>The main camera over a plain backdrop, looking at <paramref name="target"/>.</summary>
    public static Keel.Engine.Camera MainCamera(Keel.Engine.Color backdrop, float fieldOfView, System.Numerics.Vector3 position, System.Numerics.Vector3 target)
    {
        var go = new Keel.Engine.GameObject("Main Camera") { Tag = Keel.Engine.Camera.MainCameraTag };
        var camera = go.AddComponent<Keel.Engine.Camera>();
        camera.ClearFlags = Keel.Engine.CameraClearFlags.SolidColor;
        camera.BackgroundColor = backdrop;
        camera.FieldOfView = fieldOfView;
        go.Transform.Position = position;
        go.Transform.LookAt(target);
        return camera;
    }

    /// <summary>Builds every bundle of content/assets into <paramref name="folder"/>/bundles and loads them.</summary>
    public static void LoadBundles(Keel.Engine.Engine engine, string folder)
    {
        var bundles = Path.Combine(folder, "bundles");
        BundleBuilder.Build(BundleContent.ReadFolder(Path.Combine(RepositoryRoot(), "content", "assets")), bundles, "windows");
        foreach (var file in Directory.GetFiles(bundles, "*.ab")) engine.Bundles.LoadFromFile(file);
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
