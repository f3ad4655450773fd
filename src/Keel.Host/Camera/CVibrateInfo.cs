/*
 * Holds a shake's settings and running counters in one object, which CCameraControl.StepShake
 * changes in place: delay runs down first, then vibrateTimes, and reset ends it.
 */
using Keel.Engine;

namespace Keel.Host.Camera;

/// <summary>A camera shake request: seconds left, and per axis an amplitude and the frames each phase lasts.</summary>
[ScriptVisible]
public sealed class CVibrateInfo
{
    [ScriptVisible]
    public CVibrateInfo()
    {
    }

    [ScriptVisible] public bool isVibrating;
    [ScriptVisible] public float vibrateTimes;
    [ScriptVisible] public float vibrateX;
    [ScriptVisible] public int vibrateXTimes;
    /// <summary>
    /// Frames since the last phase change, tested for equality with vibrateXTimes: from 0 against
    /// 3, the offset changes on the fourth frame, then every third.
    /// </summary>
    [ScriptVisible] public int vibrateXLife;
    [ScriptVisible] public float vibrateY;
    [ScriptVisible] public int vibrateYTimes;
    [ScriptVisible] public int vibrateYLife;
    [ScriptVisible] public float vibrateZ;
    [ScriptVisible] public int vibrateZTimes;
    [ScriptVisible] public int vibrateZLife;
    /// <summary>
    /// Taken modulo 4 to multiply the amplitude by 1, 0, -1, 0 in turn.
    /// </summary>
    [ScriptVisible] public int directionX;
    [ScriptVisible] public int directionY;
    [ScriptVisible] public int directionZ;
    [ScriptVisible] public float delay;

    [ScriptVisible]
    public void reset()
    {
        isVibrating = false;
        vibrateTimes = 0f;
        vibrateX = 0f;
        vibrateXTimes = 0;
        vibrateXLife = 0;
        vibrateY = 0f;
        vibrateYTimes = 0;
        vibrateYLife = 0;
        vibrateZ = 0f;
        vibrateZTimes = 0;
        vibrateZLife = 0;
        directionX = 0;
        directionY = 0;
        directionZ = 0;
        delay = 0f;
    }
}
