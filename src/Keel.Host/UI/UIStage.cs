using Keel.Engine;
using Keel.Host.Assets;
using Keel.Host.Camera;
using Keel.Host.Session;

namespace Keel.Host.UI;

/// <summary>
/// Puts the UI's fixed objects in place before the camera control looks for them: the "UI Root"
/// at the 1280 × 720 design size on the UI layer with its "UICamera", the UI links beside the camera
/// control, and the toolkit's loaders pointed at the bundle loader and the client's folders.
/// </summary>
public static class UIStage
{
    public const int DesignWidth = 1280;
    public const int DesignHeight = 720;

    public static UIRoot Ensure()
    {
        var engine = Keel.Engine.Engine.Current;
        ConnectLoaders(engine.UI);
        var main = MainCamera.FindOrCreate();
        var links = main.GetComponent<CameraUILinks>() ?? main.AddComponent<CameraUILinks>();
        var go = GameObject.Find(CCameraControl.UiRootName);
        if (go?.GetComponent<UIRoot>() is { } existing) return existing;
        // A scene may bring a bare "UI Root"; it becomes the toolkit's root in place.
        go ??= new GameObject(CCameraControl.UiRootName) { Layer = Layers.UI };
        var root = go.AddComponent<UIRoot>();
        root.manualWidth = DesignWidth;
        root.manualHeight = DesignHeight;
        if (GameObject.Find(CCameraControl.UiCameraName) is null) UICamera.Create(root, CCameraControl.UiCameraName);
        GameObject.DontDestroyOnLoad(go);
        // A camera control that woke before the root was ready made its containers without their panels.
        if (CCameraControl.GetInstance() is { } control)
        {
            GameObject?[] containers = [control.uiGame, control.uiMain, control.uiAlert, control.uiFloat, control.uiMask];
            for (var i = 0; i < containers.Length; i++)
                if (containers[i] is { } container) links.AddContainerWidget(container, i);
        }
        return root;
    }

    /// <summary>The bundle loader, made with its manifest on first use when the start-up chain has not made it yet.</summary>
    public static CLoaderMgr Loader()
    {
        if (CLoaderMgr.GetInstance() is { IsAlive: true } loader) return loader;
        var go = new GameObject("CLoaderMgr");
        GameObject.DontDestroyOnLoad(go);
        loader = go.AddComponent<CLoaderMgr>();
        loader.LoadMainMinifest();
        return loader;
    }

    /// <summary>Atlases and fonts come from the bundles; pictures by load kind (see <see cref="UITexture"/>).</summary>
    public static void ConnectLoaders(UISystem ui)
    {
        UIAssets.Register();
        ui.AtlasLoader = static name => Loader().LoadSync(name, ASSET_TYPE.ATLAS, true) as UIAtlas;
        ui.FontLoader = static name => Loader().LoadSync(name, ASSET_TYPE.FONT, true) as UIFont;
        ui.TextureLoader = LoadTexture;
    }

    private static Texture2D? LoadTexture(string name, int kind)
    {
        switch (kind)
        {
            case UITexture.LoadFromBundle:
                return Loader().LoadSync(name, ASSET_TYPE.TEXTURE, true) as Texture2D;
            case UITexture.LoadFromResources:
                return Decode(Keel.Engine.Resources.LoadBytes(name), name);
            case UITexture.LoadFromStreaming:
                return FromFolder(GlobalPath.PATH_STREAM, name);
            case UITexture.LoadFromPersistent:
                return FromFolder(GlobalPath.PATH_PERSISTENT, name);
            default:
                return null;
        }
    }

    /// <summary>A picture file directly inside a folder; names that would leave it are refused.</summary>
    private static Texture2D? FromFolder(string folder, string name)
    {
        if (folder.Length == 0 || name.Length == 0 || Path.IsPathRooted(name) || name.Contains("..", StringComparison.Ordinal)) return null;
        var path = Path.Combine(folder, name);
        if (!File.Exists(path)) return null;
        try
        {
            return Decode(File.ReadAllBytes(path), name);
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static Texture2D? Decode(byte[]? bytes, string name)
    {
        if (bytes is null) return null;
        var texture = new Texture2D(2, 2) { Name = name };
        return texture.LoadImage(bytes) ? texture : null;
    }
}
