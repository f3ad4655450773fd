using Keel.Engine;

namespace Keel.Host.Input;

// Double taps: two taps that begin inside the window of deadzoom_double_buffer seconds.
public static partial class CInputMotion
{
    /// <summary>True once when a second tap begins within the window of the first; the window is measured by the calls, one per frame.</summary>
    [ScriptVisible]
    public static bool DeviceInputDoubleDown(int index)
    {
        var s = S;
        if (DeviceInputDown(index))
        {
            s.click_time++;
            s.ifClicked = true;
        }
        if (s.ifClicked)
        {
            s.time_buffer += Time.DeltaTime;
            if (s.time_buffer > s.deadzoom_double_buffer)
            {
                ClearWindow(s);
                return false;
            }
        }
        if (s.click_time < 2) return false;
        ClearWindow(s);
        return true;
    }

    /// <summary>After a first tap, true on a frame with a finger down inside the window; the first tap stays remembered.</summary>
    [ScriptVisible]
    public static bool TouchInputDoubleDown()
    {
        var s = S;
        if (TouchInputDown() && !s.ifClicked) s.ifClicked = true;
        if (!s.ifClicked) return false;
        s.time_buffer += Time.DeltaTime;
        if (s.time_buffer > s.deadzoom_double_buffer)
        {
            s.time_buffer = 0f;
            return false;
        }
        if (Keel.Engine.Input.TouchCount == 0) return false;
        s.time_buffer = 0f;
        return true;
    }

    private static void ClearWindow(InputMotionState s)
    {
        s.time_buffer = 0f;
        s.click_time = 0;
        s.ifClicked = false;
    }
}
