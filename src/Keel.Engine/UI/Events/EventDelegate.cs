namespace Keel.Engine;

/// <summary>
/// A callback a control calls on its event (a button's click, a toggle's change). Lists of them are
/// replaceable as a whole (<see cref="Set"/>) or added to; a one-shot delegate removes itself after it ran.
/// </summary>
[ScriptVisible]
public sealed class EventDelegate
{
    public EventDelegate(Action callback, bool oneShot = false)
    {
        Callback = callback;
        this.oneShot = oneShot;
    }

    public Action Callback { get; }

    [ScriptVisible] public bool oneShot;

    /// <summary>Runs every delegate of the list in order; an exception in one is logged and the rest still run.</summary>
    public static void Execute(List<EventDelegate> list)
    {
        // A callback may change the list (a click that replaces the handlers), so run over a snapshot.
        var count = list.Count;
        if (count == 0) return;
        var snapshot = count == 1 ? null : list.ToArray();
        for (var i = 0; i < count; i++)
        {
            var d = snapshot is null ? list[0] : snapshot[i];
            try
            {
                d.Callback();
            }
            catch (Exception e)
            {
                Log.Error($"A UI event handler failed: {e}");
            }
            if (d.oneShot) list.Remove(d);
        }
    }

    /// <summary>Replaces the whole list by one callback.</summary>
    public static EventDelegate Set(List<EventDelegate> list, Action callback)
    {
        list.Clear();
        var d = new EventDelegate(callback);
        list.Add(d);
        return d;
    }

    public static EventDelegate Add(List<EventDelegate> list, Action callback, bool oneShot = false)
    {
        var d = new EventDelegate(callback, oneShot);
        list.Add(d);
        return d;
    }
}
