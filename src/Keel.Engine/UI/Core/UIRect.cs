namespace Keel.Engine;

/// <summary>
/// The common base of widgets and panels: an alpha that multiplies down the tree. A widget's
/// drawn alpha is its own times that of every rect above it.
/// </summary>
[ScriptVisible]
public abstract class UIRect : Component
{
    private float _alpha = 1f;

    /// <summary>This rect's own alpha, 0 to 1.</summary>
    [ScriptVisible]
    public float alpha
    {
        get => _alpha;
        set
        {
            value = Math.Clamp(value, 0f, 1f);
            if (_alpha == value) return;
            _alpha = value;
            OnAlphaChanged();
        }
    }

    /// <summary>The alpha this rect is drawn with: its own times every rect's above it.</summary>
    [ScriptVisible]
    public float finalAlpha
    {
        get
        {
            var a = _alpha;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<UIRect>() is { } above) a *= above._alpha;
            return a;
        }
    }

    /// <summary>Called when this rect's alpha changes, so that what it draws is rebuilt.</summary>
    protected abstract void OnAlphaChanged();
}
