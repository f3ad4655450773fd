namespace Keel.Engine;

/// <summary>
/// Sends the lifecycle notices and keeps the step lists in line with them: a component is in
/// its step lists exactly while it is awake, enabled and on an object active in the hierarchy.
/// </summary>
internal sealed class Lifecycle
{
    private readonly StepList _updates = new(late: false);
    private readonly StepList _lateUpdates = new(late: true);
    private readonly List<Component> _pendingStarts = new();

    public int UpdateCount => _updates.Count;

    /// <summary>Wakes a component on an object that just became active (or was made active).</summary>
    public void Wake(Component component)
    {
        if (component.Awoken || !component.IsAlive) return;
        component.Awoken = true;
        Call(component, static c => c.Awake());
        if (component.Enabled && component.IsAlive && component.GameObject.ActiveInHierarchy) Enable(component);
    }

    public void Enable(Component component)
    {
        if (component.Registered) return;
        component.Registered = true;
        if (!component.SteppingOff) SetStepping(component, true);
        if (!component.Started) _pendingStarts.Add(component);
        Call(component, static c => c.OnEnable());
    }

    public void Disable(Component component)
    {
        if (!component.Registered) return;
        component.Registered = false;
        _updates.Remove(component);
        _lateUpdates.Remove(component);
        Call(component, static c => c.OnDisable());
    }

    /// <summary>Adds an enabled component to the step lists of the steps its type overrides, or takes it out.</summary>
    public void SetStepping(Component component, bool stepping)
    {
        if (!stepping)
        {
            _updates.Remove(component);
            _lateUpdates.Remove(component);
            return;
        }
        var (update, late) = StepKinds.Of(component.GetType());
        if (update) _updates.Add(component);
        if (late) _lateUpdates.Add(component);
    }

    /// <summary>Starts every component that is due, including those enabled by another's start.</summary>
    public void RunStarts()
    {
        for (var i = 0; i < _pendingStarts.Count; i++)
        {
            var component = _pendingStarts[i];
            if (component.Started || !component.Registered || !component.IsAlive) continue;
            component.Started = true;
            Call(component, static c => c.Start());
        }
        _pendingStarts.Clear();
    }

    public void RunUpdates() => _updates.Run();

    public void RunLateUpdates() => _lateUpdates.Run();

    /// <summary>As <see cref="Call(Component, Action{Component})"/> with an argument, so that a static notice needs no closure per call.</summary>
    public static void Call<TArgument>(Component component, TArgument argument, Action<Component, TArgument> notice)
    {
        try
        {
            notice(component, argument);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    public static void Call(Component component, Action<Component> notice)
    {
        try
        {
            notice(component);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
