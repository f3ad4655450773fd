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

    private static void LoadBundles(Keel.Engine.Engine engine, string folder)
    {
        var bundles = Path.Combine(folder, "bundles");
        BundleBuilder.Build(BundleContent.ReadFolder(Path.Combine(RepositoryRoot(), "content", "assets")), bundles, "windows");
        foreach (var file in Directory.GetFiles(bundles, "*.ab")) engine.Bundles.LoadFromFile(file);
    }

    public static string RepositoryRoot()
    {
        var folder = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(folder, "Keel.slnx"))) folder = Path.GetDirectoryName(folder)!;
        return folder;
    }
}
