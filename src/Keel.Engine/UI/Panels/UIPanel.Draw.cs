/*
 * Turns the panel's widgets into batches and hands them to the renderer. Refresh sorts the widgets
 * and calls Rebuild when something changed, then sets _rebuilt; AssignQueue later sets the render
 * queues and notifies the listeners, and CollectDraws emits one item per non-empty batch. Rebuild
 * relies on _widgets already being in depth order.
 */
using System.Numerics;

namespace Keel.Engine;

public sealed partial class UIPanel
{
    /// <summary>
    /// A pool: only the first _drawCallCount entries are current, and later ones wait for reuse
    /// with their meshes.
    /// </summary>
    private List<UIDrawCall> _drawCalls = new();
    private int _drawCallCount;
    private Matrix4x4 _lastWorld;
    private int _firstQueue = UISystem.FirstRenderQueue;
    /// <summary>
    /// When set, every call shares _firstQueue; otherwise call 2 of a panel starting at 3000 is
    /// drawn at 3002.
    /// </summary>
    private bool _sameQueue;

    /// <summary>How many draw calls the last rebuild made.</summary>
    [ScriptVisible]
    public int drawCallCount => _drawCallCount;

    internal int DrawCallCount => _drawCallCount;

    /// <summary>The render queue of the first draw call this frame.</summary>
    [ScriptVisible]
    public int firstRenderQueue => _firstQueue;

    /// <summary>The draw calls of the last rebuild, in drawing order.</summary>
    public UIDrawCall GetDrawCall(int index) => index < _drawCallCount ? _drawCalls[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The render queue the draw call at <paramref name="index"/> is drawn at.</summary>
    [ScriptVisible]
    public int GetRenderQueue(int index) => _sameQueue ? _firstQueue : _firstQueue + index;

    /// <summary>Gives the panel its queues; after a rebuild, or when its queue moved, the listeners below follow.</summary>
    internal void AssignQueue(int first, bool sameForAll)
    {
        // Compared before the fields are overwritten, or a move would go unnoticed.
        var moved = first != _firstQueue || sameForAll != _sameQueue;
        _firstQueue = first;
        _sameQueue = sameForAll;
        if (!moved && !_rebuilt) return;
        _rebuilt = false;
        NotifyListeners();
    }

    public void CollectDraws(Camera camera, DrawList list)
    {
        if (_drawCallCount == 0) return;
        var world = Transform.LocalToWorldMatrix;
        for (var i = 0; i < _drawCallCount; i++)
        {
            var call = _drawCalls[i];
            // A batch can end up empty when clipping cuts all its quads; it still uses up its
            // index, so later queues don't shift.
            if (call.QuadCount == 0) continue;
            list.Add(new DrawItem(call.Mesh, 0, call.Material, world, 0, 0f) { RenderQueue = GetRenderQueue(i), Texture = call.Texture });
        }
    }

    private void Rebuild()
    {
        var ui = Engine.Current.UI;
        ui.RebuildCount++;
        // A matrix without an inverse, such as one with zero scale, falls back to identity.
        var toPanel = Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;
        var clip = ClipRect;
        var clips = _clipping != UIClipping.None;
        var softness = _clipping == UIClipping.SoftClip ? _clipSoftness : Vector2.Zero;
        _drawCallCount = 0;
        UIDrawCall? call = null;
        for (var i = 0; i < _widgets.Count; i++)
        {
            var widget = _widgets[i];
            if (!widget.isVisible) continue;
            var geometry = widget.Geometry;
            if (geometry.Count == 0) continue;
            var texture = widget.mainTexture;
            var material = widget.material ?? ui.DefaultMaterial;
            // Only neighbours in depth order are merged: textures A, A, B, A with one material
            // make three calls, because joining the last A to the first would draw it below B.
            // Widgets skipped above don't break a run.
            if (call is null || !ReferenceEquals(call.Texture, texture) || !ReferenceEquals(call.Material, material) || call.IsFull(geometry.Count))
            {
                call?.Finish();
                call = NextDrawCall(texture, material);
            }
            // Applies the widget's own transform first, then world to panel space.
            var m = widget.Transform.LocalToWorldMatrix * toPanel;
            call.Append(geometry, m, clips ? clip : null, softness);
        }
        // The loop finishes a batch only when the next one starts, so the last is finished here.
        call?.Finish();
    }

    private UIDrawCall NextDrawCall(Texture? texture, Material material)
    {
        if (_drawCallCount == _drawCalls.Count) _drawCalls.Add(new UIDrawCall(Name + " " + _drawCallCount));
        var call = _drawCalls[_drawCallCount++];
        call.Begin(texture, material);
        return call;
    }

    /// <summary>
    /// Gives a copied panel its own lists, so its changes can't reach the source's widgets or
    /// meshes; the dirty flag makes the next active Refresh rebuild.
    /// </summary>
    private void CopyCollections()
    {
        _widgets = new List<UIWidget>();
        _listeners = new List<IUIRenderQueueListener>();
        _drawCalls = new List<UIDrawCall>();
        _drawCallCount = 0;
        _dirty = true;
        _orderStale = true;
    }
}
