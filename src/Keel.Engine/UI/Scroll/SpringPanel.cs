/*
 * Begin reuses or adds a spring on the object and enables it; Update then closes part of the gap
 * each frame, through UIScrollView.MoveRelative when the object has a scroll view.
 */
using System.Numerics;

namespace Keel.Engine;

/// <summary>Eases a scroll view's content to a target position, moving the clip offset with it; switches itself off on arrival.</summary>
[ScriptVisible]
public sealed class SpringPanel : Component
{
    [ScriptVisible] public Vector3 target;
    [ScriptVisible] public float strength = 10f;

    /// <summary>Called once the content has arrived.</summary>
    public Action? onFinished { get; set; }

    [ScriptVisible]
    public static SpringPanel Begin(GameObject go, Vector3 position, float strength)
    {
        var spring = go.GetComponent<SpringPanel>() ?? go.AddComponent<SpringPanel>();
        spring.target = position;
        spring.strength = strength;
        spring.Enabled = true;
        return spring;
    }

    public static void Stop(GameObject go)
    {
        if (go.GetComponent<SpringPanel>() is { } spring) spring.Enabled = false;
    }

    protected internal override void Update()
    {
        var scroll = GetComponent<UIScrollView>();
        var now = Transform.LocalPosition;
        // The exponential keeps the easing independent of frame rate: strength 10 over 0.1 s gives
        // t = 1 - 1/e, about 0.63 of the gap.
        var t = 1f - MathF.Exp(-strength * Time.DeltaTime);
        var next = Vector3.Distance(now, target) < 0.5f ? target : Vector3.Lerp(now, target, t);
        var delta = next - now;
        if (scroll is not null) scroll.MoveRelative(delta);
        else Transform.LocalPosition = next;
        // Exact comparison works because next is set to target itself once within half a unit.
        if (next != target) return;
        // Disabled before the callback, so a Begin made inside onFinished stays in force.
        Enabled = false;
        onFinished?.Invoke();
    }
}
