/*
 * Follows the first touch from frame to frame and passes its drag on to one object. The touch's
 * beginning picks the object with RayCast, its moves go to that object as messages, and its end
 * sends the closing message and lets the object go. Nothing happens until SetTargetCamera has
 * supplied a living camera.
 */
using System.Numerics;
using Keel.Engine;
using EngineCamera = Keel.Engine.Camera;

namespace Keel.Host.UI;

/// <summary>
/// Turns drags of the first touch that begin on a <see cref="CDragEnhanceView"/> into the messages
/// "OnEnhanceViewDrag" (with the touch's delta) and "OnEnhaneViewDragEnd" to the picked object.
/// </summary>
[ScriptVisible]
public sealed class CEnhanceScrollViewDragController : Component
{
    private const float PickDistance = 1000f;

    private List<RaycastHit> _hits = new();

    [ScriptVisible] public EngineCamera? targetCamera;
    [ScriptVisible] public int rayCastMask;
    [ScriptVisible] public GameObject? dragTarget;
    [ScriptVisible] public bool dragStart;
    [ScriptVisible] public Vector2 lastPosition;
    [ScriptVisible] public Vector2 cachedPosition;

    [ScriptVisible]
    public void SetTargetCamera(EngineCamera camera, int mask)
    {
        targetCamera = camera;
        rayCastMask = mask;
    }

    protected override void Update()
    {
        if (targetCamera is not { IsAlive: true } camera) return;
        var input = Keel.Engine.Engine.Current.Input;
        if (input.TouchCount == 0) return;
        var touch = input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                cachedPosition = touch.Position;
                lastPosition = touch.Position;
                // Null when nothing fits under the finger; the moves that follow are then ignored
                // until another touch begins.
                dragTarget = RayCast(camera, touch.Position);
                break;
            case TouchPhase.Moved:
                if (dragTarget is null) break;
                lastPosition = touch.Position;
                // A drag counts as started only at the first real movement, so a plain tap sends
                // neither message.
                if (!dragStart && touch.DeltaPosition != Vector2.Zero) dragStart = true;
                // The object may have been destroyed during the drag, so it is checked before each
                // message. Receivers are found by name, so the strings must match their methods
                // exactly, odd spelling included.
                if (dragStart && dragTarget.IsAlive) dragTarget.SendMessage("OnEnhanceViewDrag", touch.DeltaPosition);
                break;
            case TouchPhase.Ended:
                if (dragTarget is { IsAlive: true } target && dragStart) target.SendMessage("OnEnhaneViewDragEnd");
                dragTarget = null;
                dragStart = false;
                break;
        }
    }

    /// <summary>The first object under a screen point that carries a <see cref="CDragEnhanceView"/>, within the mask.</summary>
    public GameObject? RayCast(EngineCamera cam, Vector2 inPos)
    {
        var viewport = cam.ScreenToViewportPoint(new Vector3(inPos, 0f));
        // Written as a negated range test so that a NaN coordinate, which fails every comparison,
        // is turned away too.
        if (!(viewport.X >= 0f && viewport.X <= 1f && viewport.Y >= 0f && viewport.Y <= 1f)) return null;
        var count = Physics.RaycastAll(cam.ScreenPointToRay(new Vector3(inPos, 0f)), _hits, PickDistance, rayCastMask, hitTriggers: true);
        // Hits without the component are passed over, so they do not block one later in the list.
        for (var i = 0; i < count; i++)
            if (_hits[i].Collider?.GameObject is { } go && go.GetComponent<CDragEnhanceView>() is not null) return go;
        return null;
    }

    protected override void OnCopied(CloneMap map)
    {
        base.OnCopied(map);
        // The copy needs its own list because RayCast fills it, and it must not carry on a drag
        // begun on the source.
        _hits = new List<RaycastHit>();
        dragTarget = null;
        dragStart = false;
    }
}
