namespace Keel.Engine;

/// <summary>
/// The components that take one kind of frame step, in the order they were enabled. Removal
/// leaves a hole that is closed after the pass, so the list can change while it is stepped.
/// </summary>
internal sealed class StepList
{
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;
    private readonly bool _late;

    public StepList(bool late) => _late = late;

    public int Count => _count - _holes;

    public void Add(Component component)
    {
        if ((_late ? component.LateUpdateSlot : component.UpdateSlot) >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        SetSlot(component, _count);
        _items[_count++] = component;
    }

    public void Remove(Component component)
    {
        var slot = _late ? component.LateUpdateSlot : component.UpdateSlot;
        if (slot < 0) return;
        _items[slot] = null;
        SetSlot(component, -1);
        _holes++;
    }

    /// <summary>Steps the components present when the pass began; those added meanwhile wait for the next frame.</summary>
    public void Run()
    {
        var items = _items;
        var count = _count;
        for (var i = 0; i < count; i++)
        {
            var component = items[i];
            if (component is null || !component.Started) continue;
            try
            {
                if (_late) component.LateUpdate();
                else component.Update();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        if (_holes > 0) Compact();
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            var component = _items[read];
            if (component is null) continue;
            SetSlot(component, write);
            _items[write++] = component;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }

    private void SetSlot(Component component, int slot)
    {
        if (_late) component.LateUpdateSlot = slot;
        else component.UpdateSlot = slot;
    }
}
