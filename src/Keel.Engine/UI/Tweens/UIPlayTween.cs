/*
 * Starts the tweens of one group on a target, forward on a click or in either direction through
 * Play; tweens of other groups are left as they are.
 */
namespace Keel.Engine;

/// <summary>Plays the tweens of a target object (and its children) of one group when clicked, or when <see cref="Play"/> is called.</summary>
[ScriptVisible]
public sealed class UIPlayTween : Component, IUIEventReceiver
{
    [ScriptVisible] public GameObject? tweenTarget;
    [ScriptVisible] public int tweenGroup;
    [ScriptVisible] public bool includeChildren;
    [ScriptVisible] public bool resetOnPlay = true;

    public void OnClick() => Play(true);

    [ScriptVisible]
    public void Play(bool forward)
    {
        // With no target set, the component's own object is used.
        var target = tweenTarget ?? GameObject;
        var tweens = includeChildren ? target.GetComponentsInChildren<UITweener>() : ListOn(target);
        foreach (var tween in tweens)
        {
            if (tween.tweenGroup != tweenGroup) continue;
            tween.Play(forward);
            // Must follow Play, which sets the direction: the reset picks factor 0 for forward and
            // 1 for reverse. Without it, the tween goes on from its present factor.
            if (resetOnPlay) tween.ResetToBeginning();
        }
    }

    private static List<UITweener> ListOn(GameObject go)
    {
        var list = new List<UITweener>();
        go.GetComponents(list);
        return list;
    }

    protected internal override void OnCopied(CloneMap map)
    {
        base.OnCopied(map);
        tweenTarget = map.Map(tweenTarget);
    }
}
