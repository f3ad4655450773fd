using System.Numerics;
using Keel.Engine;

using Keel.Host.Effects;

namespace Keel.Host.UI;

/// <summary>
/// The head plate on a plate's root: the widgets of its parts, found by their object names under
/// the plate when the template does not set them, and the setters the scripts fill it with. A
/// visibility switch touches a widget only when its state changes, so repeated calls cost no rebuild.
/// </summary>
[ScriptVisible]
public sealed partial class CAvatarHead : Component
{
    public const string HeadAtlas = "ui_atlas_avahead";
    public const int TitleText = 1, TitleSprite = 2, TitleEffect = 3;

    [ScriptVisible] public UILabel? m_lblName;
    [ScriptVisible] public UILabel? m_lblGuildName;
    [ScriptVisible] public UILabel? m_lblDialogue;
    [ScriptVisible] public UISprite? m_spDialogueBg;
    [ScriptVisible] public UILabel? m_lblTitle;
    [ScriptVisible] public UISprite? m_spTitle;
    /// <summary>The title as an animated UI effect; none shows no effect title.</summary>
    [ScriptVisible] public CEfxOnUISet? m_efxTitle;
    [ScriptVisible] public UILabel? m_lblIdentity;
    [ScriptVisible] public UISprite? m_spIdentity;
    [ScriptVisible] public UISprite? m_spVip;
    [ScriptVisible] public UISprite? m_spIcon;
    [ScriptVisible] public UISprite? m_spDrop;
    [ScriptVisible] public UISprite? m_spCamp;
    [ScriptVisible] public UISprite? m_spCamp_kuafuwar;
    [ScriptVisible] public UISprite? m_spCamp_identity;
    [ScriptVisible] public UISprite? m_spWildOrder;
    [ScriptVisible] public UISprite? m_spWildOrderBg;
    [ScriptVisible] public UISprite? m_sphpSliderBg;
    [ScriptVisible] public UISprite? m_sphpScale1;
    [ScriptVisible] public UISprite? m_sphpScale2;
    [ScriptVisible] public UISprite? m_sphpScale3;
    [ScriptVisible] public UISprite? m_sphpSlider;
    [ScriptVisible] public UIProgressBar? m_hpSlider;
    [ScriptVisible] public GameObject? m_go;
    [ScriptVisible] public Transform? m_trans;
    [ScriptVisible] public Vector3 m_resetPos;

    private bool _bound;

    protected override void Awake() => Bind();

    protected override void Start()
    {
        m_go = GameObject;
        m_trans = Transform;
        m_resetPos = new Vector3(0f, 0f, 10000f);
    }

    /// <summary>Fills every widget the template left unset from the object of the same name under the plate.</summary>
    internal void Bind()
    {
        if (_bound) return;
        _bound = true;
        m_lblName ??= Find<UILabel>(nameof(m_lblName));
        m_lblGuildName ??= Find<UILabel>(nameof(m_lblGuildName));
        m_lblDialogue ??= Find<UILabel>(nameof(m_lblDialogue));
        m_spDialogueBg ??= Find<UISprite>(nameof(m_spDialogueBg));
        m_lblTitle ??= Find<UILabel>(nameof(m_lblTitle));
        m_spTitle ??= Find<UISprite>(nameof(m_spTitle));
        m_efxTitle ??= Find<CEfxOnUISet>(nameof(m_efxTitle));
        m_lblIdentity ??= Find<UILabel>(nameof(m_lblIdentity));
        m_spIdentity ??= Find<UISprite>(nameof(m_spIdentity));
        m_spVip ??= Find<UISprite>(nameof(m_spVip));
        m_spIcon ??= Find<UISprite>(nameof(m_spIcon));
        m_spDrop ??= Find<UISprite>(nameof(m_spDrop));
        m_spCamp ??= Find<UISprite>(nameof(m_spCamp));
        m_spCamp_kuafuwar ??= Find<UISprite>(nameof(m_spCamp_kuafuwar));
        m_spCamp_identity ??= Find<UISprite>(nameof(m_spCamp_identity));
        m_spWildOrder ??= Find<UISprite>(nameof(m_spWildOrder));
        m_spWildOrderBg ??= Find<UISprite>(nameof(m_spWildOrderBg));
        m_sphpSliderBg ??= Find<UISprite>(nameof(m_sphpSliderBg));
        m_sphpScale1 ??= Find<UISprite>(nameof(m_sphpScale1));
        m_sphpScale2 ??= Find<UISprite>(nameof(m_sphpScale2));
        m_sphpScale3 ??= Find<UISprite>(nameof(m_sphpScale3));
        // A bar built as a track with its "Foreground" child gives the fill and the value.
        m_sphpSlider ??= Find<UISprite>(nameof(m_sphpSlider)) ?? m_sphpSliderBg?.Transform.Find("Foreground")?.GameObject.GetComponent<UISprite>();
        m_hpSlider ??= Find<UIProgressBar>(nameof(m_hpSlider)) ?? m_sphpSliderBg?.GetComponent<UIProgressBar>();
    }

    private T? Find<T>(string name) where T : class => Transform.FindDeep(name)?.GameObject.GetComponent<T>();

    [ScriptVisible]
    public void SetParentHandler(Transform? tf)
    {
        Transform.SetParent(tf, worldPositionStays: false);
        Transform.LocalScale = Vector3.One;
    }

    /// <summary>Parks the plate and hides every part but the drop marker, which a reused plate keeps.</summary>
    [ScriptVisible]
    public void Reset()
    {
        Transform.LocalPosition = new Vector3(0f, 0f, 10000f);
        VisibleVip(false);
        VisibleTitle(false, TitleText);
        VisibleIcon(false);
        VisibleName(false);
        VisibleDialogue(false);
        VisibleGuildName(false);
        VisibleCamp(false);
        VisibleCampKuafuwar(false);
        VisibleWildOrder(false);
        VisibleHp(false, -1f);
        VisibleIdentity(false);
        VisibleCampIdentity(false);
    }

    /// <summary>Switches a widget only when its state differs.</summary>
    private static void Show(UIWidget? widget, bool b)
    {
        if (widget is not null && widget.Enabled != b) widget.Enabled = b;
    }

    private static void Text(UILabel? label, string? value)
    {
        if (label is not null) label.text = value ?? "";
    }

    private static void Sprite(UISprite? sprite, string? value)
    {
        if (sprite is not null) sprite.spriteName = value ?? "";
    }

    /// <summary>Resize-to-sprite on, then the sprite (which resizes when it changes).</summary>
    private static void FittedSprite(UISprite? sprite, string? value)
    {
        if (sprite is null) return;
        sprite.resizeToSprite = true;
        sprite.spriteName = value ?? "";
    }
}
