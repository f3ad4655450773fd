using System.Numerics;
using Keel.Engine;
using Keel.Host.Assets;
using Keel.Host.Session;
using Keel.Host.Utilities;
using EngineCamera = Keel.Engine.Camera;

namespace Keel.Host.UI;

/// <summary>
/// A studio for models shown in flat UI: an orthographic camera and a container of models and
/// effects in a row, far from the world, drawing into a UI texture. Studios alive together sit
/// 50 units apart so that their views do not overlap; one studio may serve several screens and
/// goes when the last one leaves.
/// </summary>
[ScriptVisible]
public sealed class CUI3DStudio : Component, IStateSerializable
{
    public const string AssetName = "ui_studio";
    public const string MarkerModel = "ava_n_biaoshi";
    public const string LayerName = "UI3D";

    private sealed class Counter
    {
        public int Alive;
    }

    private static readonly SessionSlot<Counter> Studios = new();

    [ScriptVisible] public EngineCamera? studioCamera;
    [ScriptVisible] public Transform? containerTF;
    public SpriteRenderer? spriteRenderer;
    public Sprite? sprite;
    [ScriptVisible] public float spriteDistance = 1f;
    [ScriptVisible] public float bottomSpace;
    [ScriptVisible] public float modelSpace;
    [ScriptVisible] public float modelSize;
    public List<string>? mCreatedList;
    [ScriptVisible] public int mModelCount;
    [ScriptVisible] public int mReferenceAmount;

    private string _cameraName = "Camera";
    private string _containerName = "Container";
    private string _spriteName = "";
    private bool _counted;
    private RenderTexture? _picture;

    /// <summary>The number of studios alive in this client.</summary>
    [ScriptVisible]
    public static int studioCount => HostSession.Current.Get(Studios)?.Alive ?? 0;

    protected override void Awake()
    {
        studioCamera ??= Transform.FindDeep(_cameraName)?.GameObject.GetComponent<EngineCamera>();
        containerTF ??= Transform.FindDeep(_containerName);
        if (_spriteName.Length > 0) spriteRenderer ??= Transform.FindDeep(_spriteName)?.GameObject.GetComponent<SpriteRenderer>();
        sprite ??= spriteRenderer?.Sprite;
        var orthographic = studioCamera?.OrthographicSize ?? 1f;
        if (modelSize == 0f) modelSize = orthographic;
        if (studioCamera is not null)
        {
            studioCamera.Transform.LocalPosition = Vector3.Zero;
            studioCamera.Transform.LocalRotation = Quaternion.Identity;
        }
        mModelCount = 0;
        mReferenceAmount = 0;
        if (bottomSpace > 0f && containerTF is not null)
            containerTF.LocalPosition = new Vector3(containerTF.LocalPosition.X, bottomSpace - orthographic, 0f);
        var counter = HostSession.Current.GetOrCreate(Studios, static () => new Counter());
        Transform.LocalPosition = new Vector3(-1000f, counter.Alive * -50f, 0f);
        counter.Alive++;
        _counted = true;
        CreateModel(MarkerModel);
    }

    /// <summary>Loads a model and puts it next in the row: the first at x = 0, each further one <see cref="modelSpace"/> to the left.</summary>
    [ScriptVisible]
    public void CreateModel(string aName)
    {
        if (Load(aName) is not { } go)
        {
            DB.LogError("CUIModel.CreateModel; LoadSync model fail. name: " + aName);
            return;
        }
        Record(aName);
        Place(go, new Vector3(modelSpace * (1 - mModelCount), 0f, 0f), new Vector3(modelSize));
    }

    /// <summary>Loads an effect into the container's origin at its own size.</summary>
    [ScriptVisible]
    public void CreateEffect(string aName)
    {
        if (Load(aName) is not { } go)
        {
            DB.LogError("CUIModel.CreateEffect; LoadSync effect fail. name: " + aName);
            return;
        }
        Record(aName);
        Place(go, Vector3.Zero, Vector3.One);
    }

    /// <summary>
    /// Puts an object the caller made (a copy of a character, say) next in the row like a loaded
    /// model; it is not an asset, so the studio does not clear it from the asset pool.
    /// </summary>
    [ScriptVisible]
    public void AddModel(GameObject? go)
    {
        if (go is null) return;
        mModelCount++;
        Place(go, new Vector3(modelSpace * (1 - mModelCount), 0f, 0f), new Vector3(modelSize));
    }

    /// <summary>Scrolls the row: 0 shows the first model, 1 the last.</summary>
    [ScriptVisible]
    public void Horizontal(float rate)
    {
        if (containerTF is null) return;
        var at = containerTF.LocalPosition;
        containerTF.LocalPosition = at with { X = -ClampRate(rate) * modelSpace * (mModelCount - 1) };
    }

    [ScriptVisible]
    public void SetCameraSize(float size)
    {
        if (studioCamera is not null) studioCamera.OrthographicSize = size;
    }

    /// <summary>Shows the authored backdrop in front of the camera, fitted to the view; the names are not used otherwise.</summary>
    [ScriptVisible]
    public void ShowSprite(string? aName, string? atlasName)
    {
        if (spriteRenderer is null || (aName is null && sprite is null)) return;
        spriteRenderer.Sprite = sprite;
        if (spriteRenderer.Material is { } backdrop) backdrop.RenderQueue = 2980;
        spriteRenderer.GameObject.SetActive(true);
        spriteRenderer.Transform.LocalPosition = new Vector3(0f, 0f, spriteDistance);
        SetSpriteScale(0f, 0f);
    }

    /// <summary>Both 0 fits the backdrop to the view; otherwise a non-zero x sets the x scale, else <paramref name="sY"/> sets the y scale.</summary>
    [ScriptVisible]
    public void SetSpriteScale(float sX, float sY)
    {
        if (spriteRenderer is null) return;
        if (sX == 0f && sY == 0f)
        {
            if (sprite is null || studioCamera is null) return;
            var size = sprite.Size;
            var view = 2f * studioCamera.OrthographicSize;
            spriteRenderer.Transform.LocalScale = new Vector3(view / size.X, view / size.Y, 0f);
            return;
        }
        var scale = spriteRenderer.Transform.LocalScale;
        spriteRenderer.Transform.LocalScale = sX != 0f ? scale with { X = sX } : scale with { Y = sY };
    }

    [ScriptVisible]
    public float ClampRate(float rate) => Math.Clamp(rate, 0f, 1f);

    /// <summary>One more screen shows this studio.</summary>
    [ScriptVisible]
    public void ReferenceCounter() => mReferenceAmount++;

    /// <summary>One screen less; the last one takes the studio with it.</summary>
    [ScriptVisible]
    public void Destroy()
    {
        mReferenceAmount--;
        if (mReferenceAmount <= 0) EngineObject.DestroyImmediate(GameObject);
    }

    /// <summary>The camera draws into the opening screen's picture; the studio gives it back to the pool when it goes.</summary>
    internal void TakePicture(RenderTexture picture)
    {
        _picture = picture;
        if (studioCamera is not null) studioCamera.TargetTexture = picture;
    }

    [ScriptVisible]
    public void CloneRole()
    {
    }

    protected override void OnDestroy()
    {
        if (_counted && HostSession.Current.Get(Studios) is { } counter) counter.Alive--;
        _counted = false;
        studioCamera = null;
        containerTF = null;
        spriteRenderer = null;
        sprite = null;
        RenderTexture.ReleaseTemporary(_picture);
        _picture = null;
        if (mCreatedList is null) return;
        var pool = CAssetPool.GetInstance();
        foreach (var name in mCreatedList) pool.ClearGO(name, true, true);
        mCreatedList = null;
    }

    private static GameObject? Load(string aName) => UIStage.Loader().LoadSync(aName, ASSET_TYPE.GO, true) as GameObject;

    private void Record(string aName)
    {
        (mCreatedList ??= new List<string>()).Add(aName);
        mModelCount++;
    }

    private void Place(GameObject go, Vector3 localPosition, Vector3 scale)
    {
        var t = go.Transform;
        t.SetParent(containerTF ?? Transform, worldPositionStays: false);
        t.LocalRotation = Quaternion.Identity;
        t.LocalPosition = localPosition;
        t.LocalScale = scale;
        Util.ChangeLayer(go, LayerName);
    }

    protected override void OnCopied(CloneMap map)
    {
        studioCamera = map.Map(studioCamera);
        containerTF = map.Map(containerTF);
        spriteRenderer = map.Map(spriteRenderer);
        mCreatedList = null;
        _counted = false;
        _picture = null;
    }

    public void WriteState(StateWriter writer)
    {
        writer.Write("camera", _cameraName);
        writer.Write("container", _containerName);
        writer.Write("sprite", _spriteName);
        writer.Write("spriteDistance", spriteDistance);
        writer.Write("bottomSpace", bottomSpace);
        writer.Write("modelSpace", modelSpace);
        writer.Write("modelSize", modelSize);
    }

    /// <summary>The camera, container and backdrop are named objects of the studio's tree.</summary>
    public void ReadState(StateReader reader)
    {
        _cameraName = reader.ReadString("camera", "Camera");
        _containerName = reader.ReadString("container", "Container");
        _spriteName = reader.ReadString("sprite");
        spriteDistance = reader.ReadFloat("spriteDistance", 1f);
        bottomSpace = reader.ReadFloat("bottomSpace");
        modelSpace = reader.ReadFloat("modelSpace");
        modelSize = reader.ReadFloat("modelSize");
    }
}
