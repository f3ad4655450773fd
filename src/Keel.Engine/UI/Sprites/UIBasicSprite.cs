using System.Numerics;

namespace Keel.Engine;

/// <summary>
/// What sprites and texture widgets share: the fill kind (simple, sliced, filled), the fill
/// amount and direction, and the grey look. A sprite whose <see cref="colorChanged"/> flag is set
/// draws its picture in shades of grey (the grey-out of disabled controls) and keeps the colour
/// to go back to in <see cref="storedColor"/>.
/// </summary>
[ScriptVisible]
public abstract class UIBasicSprite : UIWidget
{
    private UISpriteType _type;
    private UIFillDirection _fillDirection = UIFillDirection.Horizontal;
    private float _fillAmount = 1f;
    private bool _invert;
    private bool _colorChanged;

    [ScriptVisible]
    public UISpriteType type
    {
        get => _type;
        set
        {
            if (_type == value) return;
            _type = value;
            MarkAsChanged();
        }
    }

    [ScriptVisible]
    public UIFillDirection fillDirection
    {
        get => _fillDirection;
        set
        {
            if (_fillDirection == value) return;
            _fillDirection = value;
            MarkAsChanged();
        }
    }

    /// <summary>0 to 1: how much of a filled sprite shows.</summary>
    [ScriptVisible]
    public float fillAmount
    {
        get => _fillAmount;
        set
        {
            value = Math.Clamp(value, 0f, 1f);
            if (_fillAmount == value) return;
            _fillAmount = value;
            MarkAsChanged();
        }
    }

    /// <summary>Fills from the other end (right to left, top to bottom, anticlockwise).</summary>
    [ScriptVisible]
    public bool invert
    {
        get => _invert;
        set
        {
            if (_invert == value) return;
            _invert = value;
            MarkAsChanged();
        }
    }

    /// <summary>Draws the picture greyed out.</summary>
    [ScriptVisible]
    public bool colorChanged
    {
        get => _colorChanged;
        set
        {
            if (_colorChanged == value) return;
            _colorChanged = value;
            MarkAsChanged();
        }
    }

    /// <summary>The colour kept while greyed out.</summary>
    public Color storedColor { get; set; } = Color.White;

    public override Material? material => _colorChanged ? Engine.Current.UI.GrayMaterial : null;

    /// <summary>Pixels of the picture this sprite draws (within <see cref="UIWidget.mainTexture"/>) and its borders.</summary>
    protected abstract bool GetPicture(out Rect pixels, out Vector4 border);

    protected override void OnFill(UIGeometry geometry)
    {
        if (mainTexture is not { } texture || !GetPicture(out var pixels, out var border)) return;
        var size = new Vector2(texture.Width, texture.Height);
        var uv0 = new Vector2(pixels.X, pixels.Y) / size;
        var uv1 = new Vector2(pixels.XMax, pixels.YMax) / size;
        var r = localRect;
        var min = new Vector2(r.X, r.Y);
        var max = new Vector2(r.XMax, r.YMax);
        // Grey drawing takes its look from the picture alone; the alpha still fades it.
        var color = _colorChanged ? Color.White with { A = DrawColor.A } : DrawColor;
        switch (_type)
        {
            case UISpriteType.Sliced when border != Vector4.Zero:
                FillSliced(geometry, min, max, uv0, uv1, border, size, color);
                break;
            case UISpriteType.Filled:
                FillFilled(geometry, min, max, uv0, uv1, color);
                break;
            default:
                geometry.AddQuad(min, max, uv0, uv1, color);
                break;
        }
    }

    /// <summary>Nine quads: the border (left, right, top, bottom in pixels) keeps its size, the middle stretches.</summary>
    private static void FillSliced(UIGeometry geometry, Vector2 min, Vector2 max, Vector2 uv0, Vector2 uv1, Vector4 border, Vector2 textureSize, Color color)
    {
        // Borders shrink evenly when the rect is smaller than both together.
        var sx = MathF.Min(1f, (max.X - min.X) / MathF.Max(1f, border.X + border.Y));
        var sy = MathF.Min(1f, (max.Y - min.Y) / MathF.Max(1f, border.Z + border.W));
        Span<float> xs = [min.X, min.X + border.X * sx, max.X - border.Y * sx, max.X];
        Span<float> ys = [min.Y, min.Y + border.W * sy, max.Y - border.Z * sy, max.Y];
        Span<float> us = [uv0.X, uv0.X + border.X / textureSize.X, uv1.X - border.Y / textureSize.X, uv1.X];
        Span<float> vs = [uv0.Y, uv0.Y + border.W / textureSize.Y, uv1.Y - border.Z / textureSize.Y, uv1.Y];
        for (var j = 0; j < 3; j++)
            for (var i = 0; i < 3; i++)
            {
                if (xs[i + 1] <= xs[i] || ys[j + 1] <= ys[j]) continue;
                geometry.AddQuad(new Vector2(xs[i], ys[j]), new Vector2(xs[i + 1], ys[j + 1]), new Vector2(us[i], vs[j]), new Vector2(us[i + 1], vs[j + 1]), color);
            }
    }

    private void FillFilled(UIGeometry geometry, Vector2 min, Vector2 max, Vector2 uv0, Vector2 uv1, Color color)
    {
        if (_fillAmount <= 0f) return;
        var a = _fillAmount;
        switch (_fillDirection)
        {
            case UIFillDirection.Horizontal or UIFillDirection.Vertical:
                Cut(ref min, ref max, ref uv0, ref uv1, _fillDirection == UIFillDirection.Horizontal ? 0 : 1, a, _invert);
                geometry.AddQuad(min, max, uv0, uv1, color);
                break;
            default:
                FillRadial(geometry, min, max, uv0, uv1, color, a);
                break;
        }
    }

    /// <summary>Keeps the share <paramref name="amount"/> of the rect and its texture rect along one axis, from its start or (inverted) its end.</summary>
    private static void Cut(ref Vector2 min, ref Vector2 max, ref Vector2 uv0, ref Vector2 uv1, int axis, float amount, bool fromEnd)
    {
        if (fromEnd)
        {
            min[axis] = max[axis] - (max[axis] - min[axis]) * amount;
            uv0[axis] = uv1[axis] - (uv1[axis] - uv0[axis]) * amount;
        }
        else
        {
            max[axis] = min[axis] + (max[axis] - min[axis]) * amount;
            uv1[axis] = uv0[axis] + (uv1[axis] - uv0[axis]) * amount;
        }
    }

    /// <summary>A clockwise sweep from the top: eight triangle-like quads of 45° each, the last one cut at the amount.</summary>
    private void FillRadial(UIGeometry geometry, Vector2 min, Vector2 max, Vector2 uv0, Vector2 uv1, Color color, float amount)
    {
        var centre = (min + max) * 0.5f;
        var uvCentre = (uv0 + uv1) * 0.5f;
        var sweep = amount * MathF.Tau;
        const int Steps = 8;
        for (var k = 0; k < Steps; k++)
        {
            var from = k * MathF.Tau / Steps;
            if (from >= sweep) break;
            var to = MathF.Min(sweep, (k + 1) * MathF.Tau / Steps);
            var p0 = EdgePoint(from, min, max);
            var p1 = EdgePoint(to, min, max);
            var t0 = (p0 - min) / (max - min);
            var t1 = (p1 - min) / (max - min);
            var q0 = uv0 + (uv1 - uv0) * t0;
            var q1 = uv0 + (uv1 - uv0) * t1;
            // A quad with two corners at the centre is a triangle.
            geometry.AddVertex(centre, uvCentre, color);
            geometry.AddVertex(_invert ? Mirror(p0, centre) : p0, _invert ? Mirror(q0, uvCentre) : q0, color);
            geometry.AddVertex(_invert ? Mirror(p1, centre) : p1, _invert ? Mirror(q1, uvCentre) : q1, color);
            geometry.AddVertex(centre, uvCentre, color);
        }
    }

    private static Vector2 Mirror(Vector2 p, Vector2 centre) => new(2f * centre.X - p.X, p.Y);

    /// <summary>Where a ray from the rect's centre at a clockwise angle from straight up meets its edge.</summary>
    private static Vector2 EdgePoint(float angle, Vector2 min, Vector2 max)
    {
        var half = (max - min) * 0.5f;
        var direction = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
        var scale = MathF.Min(direction.X != 0f ? half.X / MathF.Abs(direction.X) : float.MaxValue, direction.Y != 0f ? half.Y / MathF.Abs(direction.Y) : float.MaxValue);
        return (min + max) * 0.5f + direction * scale;
    }

    protected void WriteSprite(StateWriter writer)
    {
        writer.Write("type", _type.ToString());
        writer.Write("fillDirection", _fillDirection.ToString());
        writer.Write("fillAmount", _fillAmount);
        writer.Write("invert", _invert);
        writer.Write("gray", _colorChanged);
        WriteWidget(writer);
    }

    protected void ReadSprite(StateReader reader)
    {
        _type = UIState.ReadEnum(reader, "type", _type);
        _fillDirection = UIState.ReadEnum(reader, "fillDirection", _fillDirection);
        _fillAmount = Math.Clamp(reader.ReadFloat("fillAmount", 1f), 0f, 1f);
        _invert = reader.ReadBool("invert");
        _colorChanged = reader.ReadBool("gray");
        ReadWidget(reader);
    }
}
