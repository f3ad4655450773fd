using System.Globalization;
using Keel.Engine;
using Keel.Host.Script;

namespace Keel.Host.UI;

/// <summary>
/// One cooldown on a UI element (a skill button): a bar that drains and the remaining seconds to a
/// tenth, counted in milliseconds of frame time; when the time is up both hide and, if asked, the
/// scripts hear <see cref="eventID"/> once with <see cref="parame"/>. Its frame step runs only while counting.
/// </summary>
[ScriptVisible]
public sealed class CDManager : Component
{
    /// <summary>The object's CDManager, added when it has none: scripts put one on a view's object this way.</summary>
    [ScriptVisible]
    public static CDManager Attach(GameObject go) => go.GetComponent<CDManager>() ?? go.AddComponent<CDManager>();

    public const string FightCooldownOver = "FIGHT_CD_OVER";

    [ScriptVisible] public GameObject? sliderGameObject;
    [ScriptVisible] public string eventID = FightCooldownOver;
    [ScriptVisible] public bool sendEvent;
    [ScriptVisible] public bool isShowCD;
    [ScriptVisible] public float time;
    [ScriptVisible] public float cdTime;
    [ScriptVisible] public object? parame;
    [ScriptVisible] public float leftTime;
    [ScriptVisible] public Transform? m_transform;
    [ScriptVisible] public bool isSlider;
    [ScriptVisible] public UILabel? lblNum;
    public float lastTime;
    public UIProgressBar? uiSlider;
    public UISprite? uiSprite;

    protected override void Awake()
    {
        m_transform = Transform;
        SetStepping(false);
        TakeBar();
    }

    /// <summary>The bar's widgets; a bar object set after creation is taken when the count starts.</summary>
    private void TakeBar()
    {
        if (sliderGameObject is not { } bar) return;
        uiSlider = bar.GetComponent<UIProgressBar>();
        uiSprite = bar.GetComponent<UISprite>();
    }

    /// <summary>Counts on or stops, showing or hiding the bar and the label with it.</summary>
    [ScriptVisible]
    public void StopOrPlay(bool pBool)
    {
        SetStepping(pBool);
        if (uiSlider is null) TakeBar();
        if (uiSlider is not null)
        {
            uiSlider.Enabled = pBool;
            if (uiSprite is not null) uiSprite.Enabled = pBool;
        }
        if (lblNum is not null) lblNum.Enabled = pBool;
    }

    /// <summary>Starts the count again from the full <see cref="cdTime"/>.</summary>
    [ScriptVisible]
    public void Reset()
    {
        time = 0f;
        leftTime = 0f;
        lastTime = 0f;
        StopOrPlay(true);
    }

    protected override void Update()
    {
        time += Time.DeltaTime * 1000f;
        leftTime = cdTime - time;
        if (time >= cdTime)
        {
            StopOrPlay(false);
            cdTime = 0f;
            time = 0f;
            leftTime = 0f;
            if (sendEvent) CLuaManager.GetInstance()?.CallLuaFunc(eventID, parame);
            return;
        }
        if (isSlider && uiSlider is not null) uiSlider.value = 1f - time / cdTime;
        if (!isShowCD || lblNum is null) return;
        var seconds = MathF.Floor(leftTime * 0.01f) / 10f;
        if (seconds >= lastTime && lastTime != 0f) return;
        // Only a new tenth writes the label, so the text is made ten times a second at most.
        lblNum.text = seconds <= 0f ? "" : seconds.ToString("0.0", CultureInfo.InvariantCulture);
        lastTime = seconds;
    }
}
