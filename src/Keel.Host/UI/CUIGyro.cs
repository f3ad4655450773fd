using System.Numerics;
using Keel.Engine;

namespace Keel.Host.UI;

/// <summary>Tilt parallax: on devices with a gyroscope the widget shifts with gravity within its ranges; elsewhere it stays put.</summary>
[ScriptVisible]
public sealed class CUIGyro : Component, IStateSerializable
{
    [ScriptVisible] public float mSpeedX = 1f;
    [ScriptVisible] public float mSpeedY = 1f;
    [ScriptVisible] public float mXLeftMax;
    [ScriptVisible] public float mYLeftMax;

    private bool _hasGyro;
    private Vector3 _rest;

    protected override void Start()
    {
        var gyro = Keel.Engine.Input.Gyro;
        gyro.Enabled = true;
        _hasGyro = gyro.IsSupported;
        _rest = Transform.LocalPosition;
        // Nothing moves without a gyroscope, so the frame step goes.
        if (!_hasGyro) SetStepping(false);
    }

    protected override void Update()
    {
        if (!_hasGyro) return;
        var gravity = Keel.Engine.Input.Gyro.Gravity;
        Transform.LocalPosition = new Vector3(gravity.X * mXLeftMax * mSpeedX + _rest.X, gravity.Y * mYLeftMax * mSpeedY + _rest.Y, 0f);
    }

    public void WriteState(StateWriter writer)
    {
        writer.Write("xLeftMax", mXLeftMax);
        writer.Write("yLeftMax", mYLeftMax);
    }

    public void ReadState(StateReader reader)
    {
        mXLeftMax = reader.ReadFloat("xLeftMax");
        mYLeftMax = reader.ReadFloat("yLeftMax");
    }
}
