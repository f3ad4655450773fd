/*
 * Update notes where each press begins and OnClick sends that point, so the script gets the start
 * of the press even if the pointer moved before release.
 */
using System.Numerics;
using Keel.Engine;
using Keel.Host.Input;
using Keel.Host.Script;

namespace Keel.Host.UI;

/// <summary>On a click, queues <see cref="eventID"/> with [the position where the pointer went down, <see cref="targetKey"/>].</summary>
[ScriptVisible]
public sealed class CSendPosEvent : Component, IUIEventReceiver
{
    [ScriptVisible] public string targetKey = "";
    [ScriptVisible] public string eventID = "";
    [ScriptVisible] public bool triggerByThis = true;
    [ScriptVisible] public object[] param = ["", ""];
    [ScriptVisible] public Vector3 mClickPos;
    [ScriptVisible] public bool isClickPos;

    protected override void Update()
    {
        // Reacts to a press anywhere on the screen; OnClick decides whether it concerned this
        // widget.
        if (!triggerByThis || !CInputMotion.DeviceInputDown(0)) return;
        mClickPos = CInputMotion.TouchPosition0;
        isClickPos = true;
    }

    public void OnClick()
    {
        if (!triggerByThis || !isClickPos) return;
        // The same array is refilled on each click, so a replacement set by a script needs at
        // least two elements.
        param[0] = mClickPos;
        param[1] = targetKey;
        CLuaManager.GetInstance()?.CallLuaFunc(eventID, param);
        isClickPos = false;
    }
}
