using Keel.Engine;
using Keel.Host.Assets;
using Keel.Host.Camera;
using Keel.Host.Input;
using Keel.Host.Net;
using Keel.Host.Script;
using Keel.Host.Sdk;
using Keel.Host.Text;
using Keel.Host.UI;

namespace Keel.Host.Patch;

/// <summary>
/// On the login scene: returning to login resets the host. At start it destroys the persistent
/// roots, forgets every manager, destroys the main camera and loads the scene "Main", which starts
/// the host again. Managers that are not part of this build yet are skipped.
/// </summary>
public sealed class CLogin : Component
{
    public const string MainScene = "Main";

    private static readonly string[] Roots = ["Sound Root", "UI Root", "PoolEffect", "PoolManager"];

    protected override void Start()
    {
        foreach (var name in Roots)
            if (GameObject.Find(name) is { } root) EngineObject.DestroyImmediate(root);
        ClearData();
        if (GameObject.Find("Main Camera") is { } camera) EngineObject.DestroyImmediate(camera);
        SceneManager.LoadScene(MainScene);
    }

    /// <summary>Forgets the managers in the order that keeps each one's dependencies alive until it is gone.</summary>
    public static void ClearData()
    {
        CNetMonitor.RemoveInstance();
        CLuaManager.RemoveInstance();
        CLoaderMgr.RemoveInstance();
        CWordFilter.RemoveInstance();
        SDKCallback.RemoveInstance();
        Keel.Host.Effects.CEfxManager.RemoveInstance();
        CSceneManager.RemoveInstance();
        CCameraControl.RemoveInstance();
        CHTTPDownloadManager.RemoveInstance();
        CUnpackManager.RemoveInstance();
        CMonUIManager.RemoveInstance();
        COnClick.RemoveInstance();
        CJoySystem.RemoveInstance();
        CRayCastManager.RemoveInstance();
        CAssetPool.RemoveInstance();
    }
}
