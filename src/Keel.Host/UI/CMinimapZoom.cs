using System.Numerics;
using Keel.Engine;
using Keel.Host.Camera;

namespace Keel.Host.UI;

/// <summary>
/// Two-finger pinch zoom of a map panel: while two fingers are down the panel does not scroll and
/// the map images scale between <see cref="minZoom"/> and <see cref="maxZoom"/>. Spreading the
/// fingers zooms in; while they rest the last step keeps going until a limit.
/// </summary>
[ScriptVisible]
public sealed class CMinimapZoom : Component, IStateSerializable
{
    [ScriptVisible] public GameObject?[] maps = [];
    [ScriptVisible] public UIScrollView? scrollView;
    [ScriptVisible] public float zoomSpeed = 3f;
    [ScriptVisible] public float zoomRate = 0.1f;
    [ScriptVisible] public float minZoom = 1f;
    [ScriptVisible] public float maxZoom = 2f;
    [ScriptVisible] public float zoomValue = 1f;
    [ScriptVisible] public float distance;
    [ScriptVisible] public float lastDistance;
    [ScriptVisible] public float offsetValue;

    private string[] _mapNames = [];

    /// <summary>Where the touches come from; the engine's input unless a test or tool sets another.</summary>
    internal ITouchSource? Touches { get; set; }

    protected override void Awake()
    {
        Touches ??= new EngineTouchSource(Keel.Engine.Engine.Current.Input);
        scrollView ??= GameObject.GetComponentInParent<UIScrollView>();
        if (maps.Length > 0 || _mapNames.Length == 0) return;
        maps = new GameObject?[_mapNames.Length];
        for (var i = 0; i < _mapNames.Length; i++)
            maps[i] = Transform.Name == _mapNames[i] ? GameObject : Transform.FindDeep(_mapNames[i])?.GameObject;
    }

    protected override void Update()
    {
        if (Touches is not { } touches || touches.TouchCount < 2)
        {
            if (scrollView is { IsAlive: true } free) free.Enabled = true;
            lastDistance = 0f;
            return;
        }
        if (scrollView is { IsAlive: true } held) held.Enabled = false;
        distance = Vector2.Distance(touches.GetTouch(0).Position, touches.GetTouch(1).Position);
        if (lastDistance != 0f && distance != lastDistance) offsetValue = -(distance - lastDistance) * zoomRate;
        var step = offsetValue * zoomSpeed * Math.Clamp(Time.DeltaTime, 0f, 1f);
        zoomValue = Math.Clamp(zoomValue - step, minZoom, maxZoom);
        var scale = new Vector3(zoomValue);
        for (var i = 0; i < maps.Length; i++)
            if (maps[i] is { IsAlive: true, ActiveInHierarchy: true } map) map.Transform.LocalScale = scale;
        lastDistance = distance;
    }

    protected override void OnCopied(CloneMap map)
    {
        var copied = new GameObject?[maps.Length];
        for (var i = 0; i < maps.Length; i++) copied[i] = map.Map(maps[i]);
        maps = copied;
        scrollView = map.Map(scrollView);
    }

    public void WriteState(StateWriter writer)
    {
        writer.Write("maps", string.Join(',', _mapNames));
        writer.Write("zoomSpeed", zoomSpeed);
        writer.Write("zoomRate", zoomRate);
        writer.Write("minZoom", minZoom);
        writer.Write("maxZoom", maxZoom);
    }

    /// <summary>The maps are named objects of the tree below (or the object itself), found when it wakes.</summary>
    public void ReadState(StateReader reader)
    {
        _mapNames = reader.ReadString("maps").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        zoomSpeed = reader.ReadFloat("zoomSpeed", 3f);
        zoomRate = reader.ReadFloat("zoomRate", 0.1f);
        minZoom = reader.ReadFloat("minZoom", 1f);
        maxZoom = reader.ReadFloat("maxZoom", 2f);
        zoomValue = minZoom;
    }
}
