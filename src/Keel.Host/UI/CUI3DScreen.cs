using Keel.Engine;
using Keel.Host.Assets;
using Keel.Host.Session;

namespace Keel.Host.UI;

/// <summary>
/// A UI texture that shows a model studio: it opens one (a 1280 × 1280 picture drawn by the
/// studio's camera), or shares another screen's, and lets go of it when it is destroyed.
/// </summary>
[ScriptVisible]
public sealed class CUI3DScreen : Component, IStateSerializable
{
    public const int PictureSize = 1280;

    [ScriptVisible] public string? renderTextrueName;
    [ScriptVisible] public float bottomSpace;
    [ScriptVisible] public float modelSpace;
    [ScriptVisible] public float modelSize;
    [ScriptVisible] public CUI3DStudio? uiStudio;
    [ScriptVisible] public GameObject? mStudioGO;
    [ScriptVisible] public UITexture? mUITexture;
    [ScriptVisible] public bool mIsOpen;

    protected override void Awake()
    {
        mUITexture ??= GetComponent<UITexture>();
        if (!string.IsNullOrEmpty(renderTextrueName)) OpenStudio(null);
    }

    /// <summary>Opens a studio under this widget, named <paramref name="tName"/> or the authored name.</summary>
    [ScriptVisible]
    public void OpenStudio(string? tName)
    {
        if (mIsOpen) return;
        var name = tName ?? renderTextrueName;
        if (string.IsNullOrEmpty(name)) return;
        renderTextrueName = name;
        UIAssets.Register();
        if (UIStage.Loader().LoadSync(CUI3DStudio.AssetName, ASSET_TYPE.GO, true) is not GameObject go
            || go.GetComponent<CUI3DStudio>() is not { } studio)
        {
            DB.LogError("CUI3DScreen.OpenStudio: the studio asset " + CUI3DStudio.AssetName + " did not load.");
            return;
        }
        var picture = RenderTexture.GetTemporary(PictureSize, PictureSize, 24, RenderTextureFormat.ARGB32);
        if (mUITexture is not null) mUITexture.MainTexture = picture;
        // The studio keeps its own scale: its camera and models are measured in world units, not UI pixels.
        go.Transform.SetParent(Transform, worldPositionStays: true);
        studio.TakePicture(picture);
        studio.bottomSpace = bottomSpace;
        studio.modelSpace = modelSpace;
        // A screen without a model size keeps the studio's (its camera's view), rather than shrinking models to nothing.
        if (modelSize > 0f) studio.modelSize = modelSize;
        studio.ReferenceCounter();
        uiStudio = studio;
        mStudioGO = go;
        mIsOpen = true;
    }

    /// <summary>The picture shown, or null.</summary>
    [ScriptVisible]
    public Texture? GetImageTextrue() => mUITexture?.MainTexture;

    [ScriptVisible]
    public GameObject? GetStudioGO() => mStudioGO;

    /// <summary>Shows another screen's studio here too.</summary>
    [ScriptVisible]
    public void CopyImage(CUI3DScreen? comp)
    {
        if (comp is null) return;
        if (mUITexture is not null) mUITexture.MainTexture = comp.GetImageTextrue();
        uiStudio = comp.uiStudio;
        mStudioGO = comp.mStudioGO;
        uiStudio?.ReferenceCounter();
    }

    protected override void OnDestroy()
    {
        if (uiStudio is { IsAlive: true } studio) studio.Destroy();
        uiStudio = null;
        mStudioGO = null;
        if (mIsOpen)
        {
            if (renderTextrueName is { } name) CAssetPool.GetInstance().RemoveSourceObj(name);
            renderTextrueName = null;
            mIsOpen = false;
        }
        mUITexture = null;
    }

    protected override void OnCopied(CloneMap map)
    {
        mUITexture = map.Map(mUITexture);
        uiStudio = null;
        mStudioGO = null;
        mIsOpen = false;
    }

    public void WriteState(StateWriter writer)
    {
        writer.Write("renderTextrueName", renderTextrueName ?? "");
        writer.Write("bottomSpace", bottomSpace);
        writer.Write("modelSpace", modelSpace);
        writer.Write("modelSize", modelSize);
    }

    public void ReadState(StateReader reader)
    {
        var name = reader.ReadString("renderTextrueName");
        renderTextrueName = name.Length > 0 ? name : null;
        bottomSpace = reader.ReadFloat("bottomSpace");
        modelSpace = reader.ReadFloat("modelSpace");
        modelSize = reader.ReadFloat("modelSize");
    }
}
