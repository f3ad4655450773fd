namespace Keel.Engine;

/// <summary>The base of layouts (grid, table): asked to reposition, they lay their children out at the next frame, then rest.</summary>
[ScriptVisible]
public abstract class UILayout : Component
{
    private bool _reposition = true;

    /// <summary>Lays out again at the next frame.</summary>
    [ScriptVisible]
    public bool repositionNow
    {
        get => _reposition;
        set
        {
            _reposition = value;
            if (value) Enabled = true;
        }
    }

    /// <summary>Lays the children out now.</summary>
    [ScriptVisible]
    public void Reposition()
    {
        _reposition = false;
        LayOut();
    }

    protected abstract void LayOut();

    protected internal override void Update()
    {
        if (_reposition) Reposition();
        Enabled = false;
    }
}
