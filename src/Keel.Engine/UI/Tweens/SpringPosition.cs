/*
 * Moves an object toward a target a fraction of the gap per frame; Begin reuses a spring already
 * on the object.
 */
using System.Numerics;

namespace Keel.Engine;

/// <summary>Eases the local position to a target, faster the further it is; switches itself off on arrival.</summary>
[ScriptVisible]
public sealed class SpringPosition : Component
{
    [ScriptVisible] public Vector3 target;
    [ScriptVisible] public float strength = 10f;

    public Action? onFinished { get; set; }

    [ScriptVisible]
    public static SpringPosition Begin(GameObject go, Vector3 position, float strength)
    {
        var spring = go.GetComponent<SpringPosition>() ?? go.AddComponent<SpringPosition>();
        spring.target = position;
        spring.strength = strength;
        spring.Enabled = true;
        return spring;
    }

    protected internal override void Update()
    {
        var now = Transform.LocalPosition;
        // With strength 10 and a 0.1 s frame, 1 - e^-1 closes about 63% of the gap; under 0.5
        // units it snaps, so the exact comparison below succeeds.
        var next = Vector3.Distance(now, target) < 0.5f ? target : Vector3.Lerp(now, target, 1f - MathF.Exp(-strength * Time.DeltaTime));
        Transform.LocalPosition = next;
        if (next != target) return;
        // Off before the handler runs, so a handler calling Begin leaves the spring running.
        Enabled = false;
        onFinished?.Invoke();
    }

    protected internal override void OnCopied(CloneMap map)
    {
        base.OnCopied(map);
        onFinished = null;
    }
}
