/*
 * Fills and switches the parts of a character's head plate as scripts ask for it. Values reach the
 * widgets through Text, Sprite and FittedSprite, which turn null into an empty string and pass
 * over a missing widget; visibility goes through Show, which writes only a changed state. Bind
 * must have run first: until then a widget the template left unset is null, and calls for it do
 * nothing. The three title forms share one place, so showing one hides the others, while the
 * health bar has a single entry point, VisibleHp.
 */
using System.Numerics;
using Keel.Engine;

namespace Keel.Host.UI;

// The setters and visibility switches of the plate's parts; a setter fills its part and shows it.
public sealed partial class CAvatarHead
{
    [ScriptVisible]
    public void SetName(string? value)
    {
        Text(m_lblName, value);
        VisibleName(true);
    }

    [ScriptVisible]
    public void VisibleName(bool b) => Show(m_lblName, b);

    [ScriptVisible]
    public void SetGuildName(string? value)
    {
        Text(m_lblGuildName, value);
        VisibleGuildName(true);
    }

    [ScriptVisible]
    public void VisibleGuildName(bool b) => Show(m_lblGuildName, b);

    [ScriptVisible]
    public void SetDialogue(string? value)
    {
        Text(m_lblDialogue, value);
        VisibleDialogue(true);
    }

    /// <summary>
    /// Text and background are switched as a pair, so no empty balloon stays behind when the line
    /// is hidden.
    /// </summary>
    [ScriptVisible]
    public void VisibleDialogue(bool b)
    {
        Show(m_lblDialogue, b);
        Show(m_spDialogueBg, b);
    }

    /// <summary>
    /// The marker has no value to fill in. Reset leaves it alone, so a shown marker stays until
    /// VisibleDrop(false) is called.
    /// </summary>
    [ScriptVisible]
    public void SetDrop() => VisibleDrop(true);

    [ScriptVisible]
    public void VisibleDrop(bool b) => Show(m_spDrop, b);

    [ScriptVisible]
    public void SetVip(string? value)
    {
        FittedSprite(m_spVip, value);
        VisibleVip(true);
    }

    [ScriptVisible]
    public void VisibleVip(bool b) => Show(m_spVip, b);

    [ScriptVisible]
    public void SetIcon(string? value)
    {
        // Null counts as the empty name in the comparison. An unchanged name skips the whole
        // block, so repeated calls do not resize the icon again, but the icon is still shown
        // below.
        if (m_spIcon is { } icon && icon.spriteName != (value ?? ""))
        {
            icon.spriteName = value ?? "";
            icon.resizeToSprite = true;
            icon.MakePixelPerfect();
        }
        VisibleIcon(true);
    }

    [ScriptVisible]
    public void VisibleIcon(bool b) => Show(m_spIcon, b);

    [ScriptVisible]
    public void SetIdentity(string? value, string? identity)
    {
        // Only the sprite name is compared first; the label text is written on every call, so the
        // same badge can carry a new text.
        if (m_spIdentity is { } sprite && sprite.spriteName != (value ?? "")) sprite.spriteName = value ?? "";
        Text(m_lblIdentity, identity);
        VisibleIdentity(true);
    }

    [ScriptVisible]
    public void VisibleIdentity(bool b)
    {
        Show(m_spIdentity, b);
        Show(m_lblIdentity, b);
    }

    [ScriptVisible]
    public void SetCamp(string? value)
    {
        Sprite(m_spCamp, value);
        VisibleCamp(true);
    }

    [ScriptVisible]
    public void VisibleCamp(bool b) => Show(m_spCamp, b);

    [ScriptVisible]
    public void SetCampKuafuwar(string? value)
    {
        Sprite(m_spCamp_kuafuwar, value);
        VisibleCampKuafuwar(true);
    }

    [ScriptVisible]
    public void VisibleCampKuafuwar(bool b) => Show(m_spCamp_kuafuwar, b);

    [ScriptVisible]
    public void SetmCampIdentity(string? value)
    {
        Sprite(m_spCamp_identity, value);
        VisibleCampIdentity(true);
    }

    [ScriptVisible]
    public void VisibleCampIdentity(bool b) => Show(m_spCamp_identity, b);

    [ScriptVisible]
    public void SetWildOrder(string? value)
    {
        FittedSprite(m_spWildOrder, value);
        VisibleWildOrder(true);
    }

    [ScriptVisible]
    public void VisibleWildOrder(bool b)
    {
        Show(m_spWildOrder, b);
        Show(m_spWildOrderBg, b);
    }

    /// <summary>The title as text (1), a sprite of the plate atlas (2) or a UI effect (3); an effect already loaded is not loaded again.</summary>
    [ScriptVisible]
    public void SetTitle(string? value, bool resize, int pType)
    {
        // Normalised before the switch, so the comparisons with spriteName and assetName below
        // never see null.
        value ??= "";
        switch (pType)
        {
            case TitleText:
                Text(m_lblTitle, value);
                break;
            case TitleSprite:
                // Atlas and resize flag are applied only together with a new sprite name; the same
                // name with another resize value changes nothing.
                if (m_spTitle is { } sprite && sprite.spriteName != value)
                {
                    sprite.spriteName = value;
                    sprite.atlasName = HeadAtlas;
                    sprite.resizeToSprite = resize;
                    if (resize) sprite.MakePixelPerfect();
                }
                break;
            case TitleEffect:
                if (m_efxTitle is { } effect && effect.assetName != value) effect.LoadEffect(value);
                break;
        }
        // The type goes along so that the form just filled is the one shown. A type other than 1,
        // 2 or 3 matches no case in either switch and leaves the title as it was.
        VisibleTitle(true, pType);
    }

    [ScriptVisible]
    public void VisibleTitle(bool b, int pType)
    {
        // Hiding ignores pType and clears all three forms, which is why Reset can pass TitleText
        // whatever title was showing.
        if (!b)
        {
            Show(m_spTitle, false);
            Show(m_lblTitle, false);
            ShowTitleEffect(false);
            return;
        }
        switch (pType)
        {
            case TitleEffect:
                ShowTitleEffect(true);
                Show(m_spTitle, false);
                Show(m_lblTitle, false);
                break;
            case TitleSprite:
                Show(m_spTitle, true);
                Show(m_lblTitle, false);
                ShowTitleEffect(false);
                break;
            case TitleText:
                Show(m_lblTitle, true);
                Show(m_spTitle, false);
                ShowTitleEffect(false);
                break;
        }
    }

    /// <summary>Shows the bar; a rate of 0 to 1 sets its value, a negative one keeps it.</summary>
    [ScriptVisible]
    public void VisibleHp(bool b, float pRate)
    {
        // The background's state stands for the scale marks too: they are switched only when it
        // changes, and not at all without a background.
        if (m_sphpSliderBg is { } background && background.Enabled != b)
        {
            background.Enabled = b;
            Show(m_sphpScale1, b);
            Show(m_sphpScale2, b);
            Show(m_sphpScale3, b);
        }
        Show(m_sphpSlider, b);
        // The rate is ignored while hiding. For example, (true, 0.5) sets the bar to 0.5, while
        // (true, -1) shows it with its previous value. No upper limit is applied here.
        if (b && pRate >= 0f && m_hpSlider is { } bar) bar.value = pRate;
    }

    /// <summary>Without a guild line the title moves down into its place.</summary>
    [ScriptVisible]
    public void UpdateTitlePos(bool boo)
    {
        // Both forms move by the same 23 units, 33 to 10 for the sprite and 48 to 25 for the
        // label, so they keep their offset to each other.
        if (m_spTitle is { } sprite) sprite.Transform.LocalPosition = new Vector3(0f, boo ? 10f : 33f, 0f);
        if (m_lblTitle is { } label) label.Transform.LocalPosition = new Vector3(0f, boo ? 25f : 48f, 0f);
        VisibleGuildName(!boo);
    }

    /// <summary>The own character's plate draws over every other plate.</summary>
    internal void SetSelfDepth()
    {
        // The values keep the parts in order among themselves, with the dialogue text (411) one
        // above its background (410). Widgets not listed keep their depth.
        Depth(m_lblDialogue, 411);
        Depth(m_spDialogueBg, 410);
        Depth(m_spDrop, 399);
        Depth(m_spIcon, 398);
        Depth(m_spIdentity, 397);
        Depth(m_spTitle, 396);
        Depth(m_spCamp, 395);
        Depth(m_spVip, 394);
        Depth(m_lblTitle, 393);
        Depth(m_lblGuildName, 392);
        Depth(m_lblName, 391);
        // The effect is ordered by render queue instead of widget depth.
        if (m_efxTitle is not null) m_efxTitle.renderQueue = 3003;
    }

    private void ShowTitleEffect(bool show)
    {
        // The effect is switched through its game object, not through Enabled as widgets are; a
        // missing or no longer living effect is skipped.
        if (m_efxTitle is { IsAlive: true } effect && effect.GameObject.ActiveSelf != show) effect.GameObject.SetActive(show);
    }

    private static void Depth(UIWidget? widget, int depth)
    {
        if (widget is not null) widget.depth = depth;
    }

    /// <summary>
    /// Runs every reference field of the plate through the clone map. A new widget field needs a
    /// line here as well: Bind fills only null fields, so it would not correct a reference that
    /// still points at the source plate. The plain value m_resetPos needs no mapping.
    /// </summary>
    protected override void OnCopied(CloneMap map)
    {
        m_lblName = map.Map(m_lblName);
        m_lblGuildName = map.Map(m_lblGuildName);
        m_lblDialogue = map.Map(m_lblDialogue);
        m_spDialogueBg = map.Map(m_spDialogueBg);
        m_lblTitle = map.Map(m_lblTitle);
        m_spTitle = map.Map(m_spTitle);
        m_efxTitle = map.Map(m_efxTitle);
        m_lblIdentity = map.Map(m_lblIdentity);
        m_spIdentity = map.Map(m_spIdentity);
        m_spVip = map.Map(m_spVip);
        m_spIcon = map.Map(m_spIcon);
        m_spDrop = map.Map(m_spDrop);
        m_spCamp = map.Map(m_spCamp);
        m_spCamp_kuafuwar = map.Map(m_spCamp_kuafuwar);
        m_spCamp_identity = map.Map(m_spCamp_identity);
        m_spWildOrder = map.Map(m_spWildOrder);
        m_spWildOrderBg = map.Map(m_spWildOrderBg);
        m_sphpSliderBg = map.Map(m_sphpSliderBg);
        m_sphpScale1 = map.Map(m_sphpScale1);
        m_sphpScale2 = map.Map(m_sphpScale2);
        m_sphpScale3 = map.Map(m_sphpScale3);
        m_sphpSlider = map.Map(m_sphpSlider);
        m_hpSlider = map.Map(m_hpSlider);
        m_go = map.Map(m_go);
        m_trans = map.Map(m_trans);
    }
}
