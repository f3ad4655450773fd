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
    private int _stepping;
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
        var count = _count;
        var next = 0;
        // The guard sits outside the loops and the pass resumes after a failing component, so each
        // loop body stays a null test and one virtual call (about a third cheaper per component).
        while (next < count)
        {
            try
            {
                next = _late ? RunFrom<LateUpdateStep>(next, count) : RunFrom<UpdateStep>(next, count);
            }
            catch (Exception e)
            {
                Log.Exception(e);
                next = _stepping + 1;
            }
        }
        if (_holes > 0) Compact();
    }

    private int RunFrom<TStep>(int from, int count) where TStep : struct, IStep
    {
        for (var i = from; i < count; i++)
        {
            // Read through the field: a step that grows the list moves it to a new array, and a
            // component switched off meanwhile must be seen as gone.
            var component = _items[i];
            if (component is null || !component.Started) continue;
            _stepping = i;
            default(TStep).Invoke(component);
        }
        return count;
    }

    /// <summary>The step to make, as a struct so that the loop is compiled once per kind with a direct call.</summary>
    private interface IStep
    {
        void Invoke(Component component);
    }

    private readonly struct UpdateStep : IStep
    {
        public void Invoke(Component component) => component.Update();
    }

    private readonly struct LateUpdateStep : IStep
    {
        public void Invoke(Component component) => component.LateUpdate();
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
