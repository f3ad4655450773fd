/*
 * Recenter picks the active child nearest the middle of the panel's clip rect and hands it to
 * CenterOn, which can also be called directly with a chosen transform. CenterOn turns the gap into
 * a target position and starts a SpringPanel on the panel's object, which does the moving over
 * later frames. Both look for the scroll view from the parent upwards and do nothing without one
 * that has a panel.
 */
using System.Numerics;

namespace Keel.Engine;

/// <summary>On a scroll view's content: when a drag ends, springs the child nearest the region's centre to the centre.</summary>
[ScriptVisible]
public sealed class UICenterOnChild : Component
{
    [ScriptVisible] public float springStrength = 8f;

    /// <summary>The child centred last.</summary>
    [ScriptVisible]
    public GameObject? centeredObject { get; private set; }

    [ScriptVisible]
    public Action<GameObject>? onCenter { get; set; }

    /// <summary>Centres the child nearest the region's centre.</summary>
    [ScriptVisible]
    public void Recenter()
    {
        if (Transform.Parent?.GameObject.GetComponentInParent<UIScrollView>() is not { panel: { } panel } || Transform.ChildCount == 0) return;
        var clip = panel.ClipRect;
        var centre = new Vector3(clip.X + clip.Width * 0.5f, clip.Y + clip.Height * 0.5f, 0f);
        Transform? nearest = null;
        var best = float.MaxValue;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (!child.GameObject.ActiveSelf) continue;
            // Measured in the panel's local space to match the clip rect; squared distance is
            // enough for ranking, and on a tie the earlier child wins.
            var distance = Vector3.DistanceSquared(panel.Transform.InverseTransformPoint(child.Position), centre);
            if (distance < best)
            {
                best = distance;
                nearest = child;
            }
        }
        if (nearest is not null) CenterOn(nearest);
    }

    /// <summary>Springs the scroll view so that <paramref name="target"/> sits at the region's centre.</summary>
    [ScriptVisible]
    public void CenterOn(Transform target)
    {
        if (Transform.Parent?.GameObject.GetComponentInParent<UIScrollView>() is not { panel: { } panel } scroll) return;
        var clip = panel.ClipRect;
        var centre = new Vector3(clip.X + clip.Width * 0.5f, clip.Y + clip.Height * 0.5f, 0f);
        var offset = centre - panel.Transform.InverseTransformPoint(target.Position);
        // MoveRelative drops movement on the locked axis, so an offset left there would keep the
        // spring from ever reaching its target.
        if (scroll.movement == UIScrollView.Movement.Horizontal) offset.Y = 0f;
        else if (scroll.movement == UIScrollView.Movement.Vertical) offset.X = 0f;
        SpringPanel.Begin(panel.GameObject, panel.Transform.LocalPosition + offset with { Z = 0f }, springStrength);
        centeredObject = target.GameObject;
        // Called as the spring starts, not on arrival, and again if the same child is centred
        // twice.
        onCenter?.Invoke(target.GameObject);
    }

    protected internal override void OnCopied(CloneMap map)
    {
        base.OnCopied(map);
        onCenter = null;
        centeredObject = null;
    }
}
