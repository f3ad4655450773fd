using System.Numerics;
using System.Text;

namespace Keel.Engine;

/// <summary>
/// The immediate-mode GUI for debugging tools, in screen pixels from the top left: each frame a
/// tool calls the controls it shows (labels, buttons, a text field, a text area, boxes, a scroll
/// view), and the calls answer that frame's input (a button is clicked when a touch that began on
/// it ends on it). What was called is drawn over the UI by the UI camera, in the system font, so
/// CJK captions show; headless it still answers input.
/// </summary>
public sealed partial class DebugGui
{
    private readonly StringBuilder _scratch = new();
    private readonly Stack<(Rect Clip, Vector2 Offset)> _scrolls = new();
    private int _frame = -1;
    private int _controlId;
    private int _focusedId = -1;
    private Vector2 _pressStart = new(-1f);
    private Rect _clip;
    private Vector2 _offset;

    public GuiStyle Styles { get; } = new();

    private EngineInput Input => Engine.Current.Input;

    /// <summary>The pointer in GUI pixels (from the top left).</summary>
    private Vector2 Pointer => new(Input.MousePosition.X, Engine.Current.Screen.Height - Input.MousePosition.Y);

    public void Label(Rect rect, string text, GuiStyle? style = null)
    {
        BeginControl();
        Text(Place(rect), text, style ?? Styles);
    }

    /// <summary>True in the frame a touch that began on the button ends on it.</summary>
    public bool Button(Rect rect, string caption, GuiStyle? style = null)
    {
        BeginControl();
        var r = Place(rect);
        var down = Input.GetMouseButton(0) && r.Contains(_pressStart) && r.Contains(Pointer);
        Shape(r, down ? new Color(0.35f, 0.45f, 0.6f, 0.9f) : new Color(0.2f, 0.24f, 0.3f, 0.85f));
        Outline(r, new Color(0.8f, 0.85f, 0.9f, 0.7f));
        var s = style ?? Styles;
        var centred = s.alignment == UILabelAlignment.Center ? s : CentredCopy(s);
        Text(r, caption, centred);
        return Input.GetMouseButtonUp(0) && r.Contains(_pressStart) && r.Contains(Pointer) && _clip.Contains(Pointer);
    }

    /// <summary>A one-line editable field; pressing it focuses it, and typed text and Backspace change the answer.</summary>
    public string TextField(Rect rect, string text, GuiStyle? style = null) => Editable(rect, text, style, multiLine: false);

    /// <summary>A box of wrapped text, editable like the field.</summary>
    public string TextArea(Rect rect, string text, GuiStyle? style = null) => Editable(rect, text, style, multiLine: true);

    public void Box(Rect rect)
    {
        BeginControl();
        var r = Place(rect);
        Shape(r, new Color(0.05f, 0.07f, 0.1f, 0.75f));
        Outline(r, new Color(0.7f, 0.75f, 0.8f, 0.6f));
    }

    /// <summary>Starts a scrolled area: later controls are placed in <paramref name="content"/> moved by the scroll position and cut to the rect. Dragging or the wheel over it scrolls.</summary>
    public Vector2 BeginScrollView(Rect rect, Vector2 scrollPosition, Rect content)
    {
        BeginControl();
        var r = Place(rect);
        if (r.Contains(Pointer))
        {
            if (Input.GetMouseButton(0) && r.Contains(_pressStart) && !Input.GetMouseButtonDown(0)) scrollPosition.Y -= -Input.GetAxis("Mouse Y") / EngineInput.PointerAxisScale;
            scrollPosition.Y -= Input.GetAxis("Mouse ScrollWheel") * 40f;
        }
        var maxY = MathF.Max(0f, content.Height - rect.Height);
        var maxX = MathF.Max(0f, content.Width - rect.Width);
        scrollPosition = new Vector2(Math.Clamp(scrollPosition.X, 0f, maxX), Math.Clamp(scrollPosition.Y, 0f, maxY));
        _scrolls.Push((_clip, _offset));
        _clip = Intersect(_clip, r);
        _offset = new Vector2(r.X, r.Y) - scrollPosition;
        return scrollPosition;
    }

    public void EndScrollView()
    {
        if (_scrolls.Count == 0) return;
        (_clip, _offset) = _scrolls.Pop();
    }

    private string Editable(Rect rect, string text, GuiStyle? style, bool multiLine)
    {
        var id = BeginControl();
        var r = Place(rect);
        if (Input.GetMouseButtonDown(0)) _focusedId = r.Contains(Pointer) ? id : _focusedId == id ? -1 : _focusedId;
        var focused = _focusedId == id;
        Shape(r, new Color(0.02f, 0.03f, 0.05f, 0.9f));
        Outline(r, focused ? new Color(1f, 0.85f, 0.3f, 0.9f) : new Color(0.6f, 0.65f, 0.7f, 0.7f));
        if (focused)
        {
            _scratch.Clear();
            Input.ReadTypedText(_scratch);
            if (_scratch.Length > 0) text += multiLine ? _scratch.ToString() : _scratch.ToString().Replace("\n", "", StringComparison.Ordinal);
            if (Input.GetKeyDown(KeyCode.Backspace) && text.Length > 0) text = text[..^1];
            if (multiLine && Input.GetKeyDown(KeyCode.Return)) text += "\n";
        }
        var s = style ?? Styles;
        Text(new Rect(r.X + 4f, r.Y + 2f, r.Width - 8f, r.Height - 4f), focused ? text + "|" : text, s);
        return text;
    }

    /// <summary>Numbers this frame's controls; the first call of a frame starts a new frame's drawing.</summary>
    private int BeginControl()
    {
        var frame = Time.FrameCount;
        if (frame != _frame)
        {
            _frame = frame;
            _controlId = 0;
            _scrolls.Clear();
            _offset = Vector2.Zero;
            var screen = Engine.Current.Screen;
            _clip = new Rect(0f, 0f, screen.Width, screen.Height);
            if (Input.GetMouseButtonDown(0)) _pressStart = Pointer;
            BeginDrawing();
        }
        return _controlId++;
    }

    private Rect Place(Rect rect) => rect with { X = rect.X + _offset.X, Y = rect.Y + _offset.Y };

    private static GuiStyle CentredCopy(GuiStyle style)
    {
        var copy = style.Copy();
        copy.alignment = UILabelAlignment.Center;
        return copy;
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        return new Rect(x, y, MathF.Max(0f, MathF.Min(a.XMax, b.XMax) - x), MathF.Max(0f, MathF.Min(a.YMax, b.YMax) - y));
    }
}
