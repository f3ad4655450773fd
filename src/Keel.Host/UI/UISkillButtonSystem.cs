using Keel.Engine;

namespace Keel.Host.UI;

/// <summary>Hands the press and release of the skill buttons "ui_btn1", "ui_btn2", … under its object to two callbacks, with the button's name.</summary>
[ScriptVisible]
public sealed class UISkillButtonSystem : Component
{
    public const string ButtonPrefix = "ui_btn";

    public delegate void SkillButtonEvent(string buttonName);

    [ScriptVisible] public SkillButtonEvent? EventCall_SkillBtn_Press;
    [ScriptVisible] public SkillButtonEvent? EventCall_SkillBtn_PressRelease;
    [ScriptVisible] public GameObject? gBtn;

    protected override void Awake() => gBtn = GameObject;

    /// <summary>Listens to the presses of "ui_btn1" to "ui_btn" + <paramref name="pNum"/>; missing ones are skipped.</summary>
    [ScriptVisible]
    public void AddBtnEvents(int pNum)
    {
        gBtn ??= GameObject;
        for (var i = 1; i <= pNum; i++)
        {
            if (gBtn.Transform.FindDeep(ButtonPrefix + i) is not { } button) continue;
            UIEventListener.Get(button.GameObject).onPress = OnSkillButtonPress;
        }
    }

    public void OnSkillButtonPress(GameObject pGo, bool pState)
    {
        var callback = pState ? EventCall_SkillBtn_Press : EventCall_SkillBtn_PressRelease;
        callback?.Invoke(pGo.Name);
    }
}
