/*
 * Follows one pointer, finger 0, from press to release and turns it into notices for the
 * components of the object it went down on. ProcessTouch picks that object with Raycast when the
 * touch begins, passes later phases to Held and Released, and sends the wheel to the object under
 * the mouse when there is no such touch. Send gathers the receivers and Deliver calls the matching
 * method on each. The press is kept in this camera's fields, while the selection, the current
 * camera and the last world position are shared through Engine.Current.UI.
 */
using System.Numerics;

namespace Keel.Engine;

public sealed partial class UICamera
{
    /// <summary>
    /// This list and the next are cleared and refilled on each use, which saves an allocation per
    /// raycast or notice.
    /// </summary>
    private List<RaycastHit> _hits = new();
    private List<IUIEventReceiver> _receivers = new();
    private GameObject? _pressed;
    private GameObject? _hovered;
    private Vector2 _pressPosition;
    private float _pressTime;
    private bool _dragging;
    private bool _longPressSent;
    /// <summary>
    /// Carries the payload of the next Drag (both axes) or Scroll (X alone) notice, so it must be
    /// set before Send is called.
    /// </summary>
    private Vector2 _value;

    /// <summary>The object the current touch went down on, if the touch is still down.</summary>
    [ScriptVisible]
    public GameObject? pressedObject => _pressed;

    /// <summary>The object under the pointer at the last touch.</summary>
    [ScriptVisible]
    public GameObject? hoveredObject => _hovered;

    /// <summary>The object keyboard input goes to: the last one pressed, until another is.</summary>
    [ScriptVisible]
    public static GameObject? selectedObject
    {
        get => Engine.Current.UI.Selected;
        set => Select(value);
    }

    /// <summary>The world point of the last touch that hit a widget.</summary>
    [ScriptVisible]
    public static Vector3 lastWorldPosition => Engine.Current.UI.LastWorldPosition;

    /// <summary>The UI camera that handled the last touch, else the first one enabled.</summary>
    [ScriptVisible]
    public static UICamera? currentCamera
    {
        get
        {
            var ui = Engine.Current.UI;
            return ui.CurrentCamera ?? (ui.EventCameras.Count > 0 ? ui.EventCameras[0] : null);
        }
    }

    /// <summary>Whether a screen point (pixels from the bottom left) is over an enabled collider of any UI camera.</summary>
    [ScriptVisible]
    public static bool IsOverUI(Vector2 screenPosition)
    {
        var cameras = Engine.Current.UI.EventCameras;
        for (var i = 0; i < cameras.Count; i++)
            if (cameras[i].Raycast(screenPosition) is not null) return true;
        return false;
    }

    /// <summary>Whether the current touch of any UI camera is pressing <paramref name="go"/> or a child of it.</summary>
    [ScriptVisible]
    public static bool IsPressed(GameObject go)
    {
        var cameras = Engine.Current.UI.EventCameras;
        // A destroyed object can still be held here until the next touch update, so it is checked
        // before its transform is used.
        for (var i = 0; i < cameras.Count; i++)
            if (cameras[i]._pressed is { IsAlive: true } pressed && pressed.Transform.IsChildOf(go.Transform)) return true;
        return false;
    }

    /// <summary>The topmost object with an enabled collider under a screen point, or null.</summary>
    public GameObject? Raycast(Vector2 screenPosition)
    {
        if (cachedCamera is not { IsActiveAndEnabled: true } camera) return null;
        var pixels = camera.PixelRect;
        // A camera that covers part of the screen answers only for points inside its own part.
        if (!pixels.Contains(screenPosition)) return null;
        var ray = camera.ScreenPointToRay(new Vector3(screenPosition, 0f));
        // A mask of -1 means the camera's own layer, not all layers: on layer 5 it becomes 1 << 5
        // = 32.
        var mask = eventReceiverMask == -1 ? 1 << GameObject.Layer : eventReceiverMask;
        var physics = Engine.Current.Physics;
        // Brings the colliders up to date first, so that the ray meets widgets where their
        // transforms are now.
        physics.SyncTransforms();
        _hits.Clear();
        physics.RaycastAll(ray.Origin, ray.Direction, _hits, camera.FarClipPlane, mask, hitTriggers: true);
        GameObject? best = null;
        int bestPanel = int.MinValue, bestWidget = int.MinValue;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < _hits.Count; i++)
        {
            var hit = _hits[i];
            if (hit.Collider is not BoxCollider box) continue;
            var go = box.GameObject;
            var panel = go.GetComponentInParent<UIPanel>();
            // Skips a collider at a point its panel does not show, so content scrolled out of view
            // cannot be pressed.
            if (panel is not null && !panel.IsVisible(ToPanel(panel, hit.Point))) continue;
            var panelDepth = panel?.depth ?? 0;
            var widgetDepth = TopDepth(go.Transform);
            // Panel depth decides first, then widget depth, then the nearer hit: a widget of depth
            // 0 in panel 2 beats one of depth 50 in panel 1. On a full tie the hit found first
            // stays.
            if (panelDepth < bestPanel || (panelDepth == bestPanel && (widgetDepth < bestWidget || (widgetDepth == bestWidget && hit.Distance >= bestDistance)))) continue;
            best = go;
            bestPanel = panelDepth;
            bestWidget = widgetDepth;
            bestDistance = hit.Distance;
            // Rewritten for each better hit, so it ends as the winner's point; a miss leaves the
            // previous value.
            Engine.Current.UI.LastWorldPosition = hit.Point;
        }
        return best;
    }

    private static Vector2 ToPanel(UIPanel panel, Vector3 world)
    {
        var local = panel.Transform.InverseTransformPoint(world);
        return new Vector2(local.X, local.Y);
    }

    /// <summary>The depth a collider's object is drawn at: its widget's, else the highest of the widgets below it.</summary>
    private static int TopDepth(Transform t)
    {
        // The object's own widget settles the depth, even if a child is drawn higher. With no
        // widget at or below it the result is int.MinValue, which loses to any higher widget depth
        // in a panel of equal depth.
        if (t.GameObject.GetComponent<UIWidget>() is { } widget) return widget.depth;
        var depth = int.MinValue;
        for (var i = 0; i < t.ChildCount; i++) depth = Math.Max(depth, TopDepth(t.GetChild(i)));
        return depth;
    }

    private void ProcessTouch(EngineInput input)
    {
        // The wheel's pinch fingers are not the pointer: the UI only follows finger 0.
        if (input.TouchCount == 0 || input.GetTouch(0).FingerId != 0)
        {
            var wheel = input.GetAxis("Mouse ScrollWheel");
            if (wheel != 0f && Raycast(input.MousePosition) is { } over)
            {
                _value = new Vector2(wheel, 0f);
                Send(over, Notice.Scroll, toScrollView: true);
            }
            return;
        }
        var touch = input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                Engine.Current.UI.CurrentCamera = this;
                // A touch on empty space leaves both fields null, and the Select call below then
                // clears the selection.
                _hovered = Raycast(touch.Position);
                _pressed = _hovered;
                _pressPosition = touch.Position;
                // Unscaled time lets a long press complete while the game's time is slowed or
                // paused.
                _pressTime = Time.UnscaledTime;
                _dragging = false;
                _longPressSent = false;
                Select(_pressed);
                if (_pressed is not null) SendPress(_pressed, true);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                Held(touch);
                break;
            // Any other phase also ends the press, but only Ended may produce a click.
            default:
                Released(touch.Position, touch.Phase == TouchPhase.Ended);
                break;
        }
    }

    private void Held(Touch touch)
    {
        if (_pressed is null) return;
        // The object may have been destroyed or deactivated since the last update, so the press is
        // given up before any more notices.
        if (!_pressed.IsAlive || !_pressed.ActiveInHierarchy)
        {
            LosePress();
            return;
        }
        // Measures from where the touch began, not from the last frame. With a threshold of 10 and
        // steps of 4 pixels, the distances are 4, 8 and 12, so the drag starts on the third step.
        if (!_dragging && Vector2.Distance(touch.Position, _pressPosition) > dragThreshold)
        {
            _dragging = true;
            Send(_pressed, Notice.DragStart, toScrollView: true);
        }
        // Runs in the same update as the drag start, and carries that frame's movement alone: the
        // first OnDrag in the example above reports 4 pixels before scaling, not 12.
        if (_dragging && touch.DeltaPosition != Vector2.Zero)
        {
            if (cachedCamera is { } camera) Engine.Current.UI.LastWorldPosition = camera.ScreenToWorldPoint(new Vector3(touch.Position, 0f));
            _value = touch.DeltaPosition * DesignPixelsPerScreenPixel();
            Send(_pressed, Notice.Drag, toScrollView: true);
        }
        if (!_dragging && !_longPressSent && Time.UnscaledTime - _pressTime >= longPressSeconds)
        {
            // Limits the notice to one per touch, and also keeps Released from sending a click.
            _longPressSent = true;
            Send(_pressed, Notice.LongPress, toScrollView: false);
        }
    }

    private void Released(Vector2 position, bool ended)
    {
        var pressed = _pressed;
        // Cleared before the notices go out, so handlers that read pressedObject or IsPressed
        // already see the touch as over.
        _pressed = null;
        if (pressed is not { IsAlive: true }) return;
        // Receivers hear the drag end, then the release, then the click, and _dragging is reset
        // last because the click test still reads it.
        if (_dragging) Send(pressed, Notice.DragEnd, toScrollView: true);
        SendPress(pressed, false);
        // The second raycast demands that the object is still the topmost one under the pointer,
        // so sliding off a button before lifting cancels the click.
        if (ended && !_dragging && !_longPressSent && pressed.ActiveInHierarchy && Raycast(position) == pressed) Send(pressed, Notice.Click, toScrollView: false);
        _dragging = false;
    }

    /// <summary>The press ends without a click: the pressed object went away, or the camera did.</summary>
    private void LosePress()
    {
        var pressed = _pressed;
        // Clearing the field first means a repeated call finds no press and sends no second
        // release.
        _pressed = null;
        _dragging = false;
        if (pressed is { IsAlive: true }) SendPress(pressed, false);
    }

    private void SendPress(GameObject target, bool isPressed) => Send(target, isPressed ? Notice.Press : Notice.Release, toScrollView: true);

    private float DesignPixelsPerScreenPixel()
    {
        var root = UIRoot.FindFor(Transform);
        var height = Engine.Current.Screen.Height;
        // With a root 720 units high on a 1440-pixel screen the factor is 0.5, so a 10-pixel move
        // becomes 5 units. Without a root or a screen height, pixels pass unchanged.
        return root is not null && height > 0 ? root.ActiveSize.Y / height : 1f;
    }

    private static void Select(GameObject? go)
    {
        var ui = Engine.Current.UI;
        var before = ui.Selected;
        // Pressing the selected object again sends no notices.
        if (before == go) return;
        // Stored before the notices, so an OnSelect handler that reads selectedObject gets the new
        // object.
        ui.Selected = go;
        var receivers = ui.SelectScratch;
        receivers.Clear();
        if (before is { IsAlive: true })
        {
            before.GetComponents(receivers);
            foreach (var r in receivers) r.OnSelect(false);
        }
        // Needed when go is null: nothing refills the list then, and the old object's receivers
        // would be told they are selected.
        receivers.Clear();
        go?.GetComponents(receivers);
        foreach (var r in receivers) r.OnSelect(true);
    }

    /// <summary>Sends a notice to the object's receivers and, when asked, to the nearest scroll view above it that is not the object itself.</summary>
    private void Send(GameObject target, Notice notice, bool toScrollView)
    {
        _receivers.Clear();
        target.GetComponents(_receivers);
        var count = _receivers.Count;
        // The search starts at the parent, and a target with its own scroll view is left out,
        // since that view is already among its receivers.
        if (toScrollView && target.GetComponent<UIScrollView>() is null && target.Transform.Parent?.GameObject.GetComponentInParent<UIScrollView>() is { } scroll)
            _receivers.Add(scroll);
        for (var i = 0; i < _receivers.Count; i++)
        {
            // A receiver may destroy its object; the rest still hear the notice.
            if (i < count && !target.IsAlive) break;
            Deliver(_receivers[i], notice);
        }
    }

    private void Deliver(IUIEventReceiver receiver, Notice notice)
    {
        switch (notice)
        {
            case Notice.Press: receiver.OnPress(true); break;
            case Notice.Release: receiver.OnPress(false); break;
            case Notice.Click: receiver.OnClick(); break;
            case Notice.Drag: receiver.OnDrag(_value); break;
            case Notice.DragStart: receiver.OnDragStart(); break;
            case Notice.DragEnd: receiver.OnDragEnd(); break;
            case Notice.LongPress: receiver.OnLongPress(); break;
            // Scroll is the one notice left for this branch; a new Notice value needs its own case
            // or it arrives as a scroll.
            default: receiver.OnScroll(_value.X); break;
        }
    }

    private enum Notice
    {
        Press,
        Release,
        Click,
        Drag,
        DragStart,
        DragEnd,
        LongPress,
        Scroll,
    }

    private void CopyScratch()
    {
        // A field-by-field copy of a camera would share these lists with its source, so new ones
        // are made and the press and hover are dropped.
        _hits = new List<RaycastHit>();
        _receivers = new List<IUIEventReceiver>();
        _pressed = null;
        _hovered = null;
    }
}
