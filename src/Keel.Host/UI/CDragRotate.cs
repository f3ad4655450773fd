using System.Numerics;
using Keel.Engine;

namespace Keel.Host.UI;

/// <summary>
/// Turns a model about the world's vertical axis by dragging over the object's collider, and
/// lets it coast to a stop after the drag. The turned object is <see cref="target"/>, or this
/// object: a model shown through a studio is turned by dragging the UI texture that shows it.
/// </summary>
[ScriptVisible]
public sealed class CDragRotate : Component, IUIEventReceiver, IStateSerializable
{
    [ScriptVisible] public float speed = 3f;
    [ScriptVisible] public float limtInertiaSpeed = 2f;
    [ScriptVisible] public bool onDrag;
    [ScriptVisible] public float tempSpeed;
    [ScriptVisible] public float axisX;
    [ScriptVisible] public float axisY;
    [ScriptVisible] public float cXY = 1f;
    [ScriptVisible] public Transform? target;

    public void OnPress(bool isPressed)
    {
        if (!isPressed) return;
        axisX = 0f;
        axisY = 0f;
    }

    public void OnDrag(Vector2 delta) => Dragged(-Keel.Engine.Input.GetAxis("Mouse X"), Keel.Engine.Input.GetAxis("Mouse Y"));

    /// <summary>One frame of dragging by the pointer's axis movement.</summary>
    public void Dragged(float horizontal, float vertical)
    {
        onDrag = true;
        axisX = horizontal;
        axisY = vertical;
        var length = MathF.Min(new Vector2(axisX, axisY).Length(), limtInertiaSpeed);
        cXY = length == 0f ? 1f : length;
    }

    [ScriptVisible]
    public void StopRotationTween()
    {
        onDrag = false;
        tempSpeed = 0f;
    }

    protected override void Update()
    {
        float rate;
        if (onDrag) rate = speed;
        else if (tempSpeed > 0f) rate = tempSpeed - speed * Time.DeltaTime / cXY * 5f;
        else rate = 0f;
        tempSpeed = rate;
        var turned = target is { IsAlive: true } t ? t : Transform;
        if (axisX * rate != 0f) turned.Rotation = EulerAngles.ToQuaternion(0f, axisX * rate, 0f) * turned.Rotation;
        if (!Keel.Engine.Input.GetMouseButton(0)) onDrag = false;
    }

    protected override void OnCopied(CloneMap map) => target = map.Map(target);

    public void WriteState(StateWriter writer)
    {
        writer.Write("speed", speed);
        writer.Write("limtInertiaSpeed", limtInertiaSpeed);
    }

    public void ReadState(StateReader reader)
    {
        speed = reader.ReadFloat("speed", 3f);
        limtInertiaSpeed = reader.ReadFloat("limtInertiaSpeed", 2f);
    }
}
