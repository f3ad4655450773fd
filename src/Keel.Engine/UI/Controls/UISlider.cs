using System.Numerics;

namespace Keel.Engine;

/// <summary>A progress bar the player drags: a press or drag on it sets the value from the touch's place along the track.</summary>
[ScriptVisible]
public sealed class UISlider : UIProgressBar, IUIEventReceiver
{
    public void OnPress(bool isPressed)
    {
        if (isPressed) SetFromTouch();
    }

    public void OnDrag(Vector2 delta) => SetFromTouch();

    private void SetFromTouch()
    {
        FindParts();
        if ((backgroundWidget ?? foregroundWidget) is not { } track) return;
        var local = track.Transform.InverseTransformPoint(UICamera.lastWorldPosition);
        var r = track.localRect;
        value = r.Width > 0f ? (local.X - r.X) / r.Width : 0f;
    }
}
