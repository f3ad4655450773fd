using System.Numerics;

namespace Keel.Host.Input;

/// <summary>The touch queries' settings and double-tap window of one client.</summary>
internal sealed class InputMotionState
{
    public float deadZoom = 0.1f;
    public Vector2 pos_screenTouch;
    public float touchDeltaZoom = 20f;
    public float deadzoom_double_buffer = 0.3f;
    public float time_buffer;
    public bool ifClicked;
    public int click_time;
}
