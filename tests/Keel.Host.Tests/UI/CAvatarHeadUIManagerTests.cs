/*
 * Checks the manager that hangs a name plate over a character: pooling, draw depths, titles,
 * screen placement and filling from scripts. xUnit builds a new instance of the class for each
 * test, so the constructor hands over a template before a test attaches anything. A test registers
 * its characters first, attaches plates by uid and then reads them back through GetUIComp. Plates
 * follow their characters when Control.OnLateUpdate runs, while the scripts' CreatedUI hook
 * already runs inside AddHeadUI.
 */
using System.Numerics;
using Keel.Engine;
using Keel.Host.UI;

namespace Keel.Host.Tests.UI;

public sealed class CAvatarHeadUIManagerTests : HeadsTest
{
    private readonly CAvatarHeadUIManager _plates;

    public CAvatarHeadUIManagerTests()
    {
        _plates = CAvatarHeadUIManager.GetInstance()!;
        var template = LoadView("ui_avatar_head");
        // Switched off before the hand-over, so the template itself does not show as a plate
        // without a character.
        template.SetActive(false);
        _plates.AddHeadUIClone(template);
    }

    /// <summary>
    /// Three plates exist, and the test follows two of them through the pool. The pool is a stack:
    /// the last plate freed is the first handed out.
    /// </summary>
    [Fact]
    public void Plates_are_pooled_and_the_most_recently_freed_is_reused_first_keeping_its_drop_marker()
    {
        // The float literal matters: uid 10 gives x = -2, whereas a subtraction in ulong would
        // wrap round to a huge number. The four characters stand at x = -2, -1, 0 and 1.
        for (ulong uid = 10; uid < 14; uid++) Character(uid, uid - 12f);
        for (ulong uid = 10; uid < 13; uid++) _plates.AddHeadUI(uid);
        var first = _plates.GetUIComp(10)!;
        var second = _plates.GetUIComp(11)!;
        Assert.True(_plates.CheckUI(11));
        // Drop marker and name are both set on the plate about to be freed, because reuse treats
        // them differently: the marker stays on, the name label is switched off.
        first.SetDrop();
        first.SetName("boar");
        _plates.DelHeadUI(11);
        _plates.DelHeadUI(10);
        Assert.False(_plates.CheckUI(10));
        Assert.Equal([12UL], _plates.m_listKey);

        _plates.AddHeadUI(13);
        _plates.AddHeadUI(11);
        // Freed 11 then 10: 13 takes 10's plate, 11 gets its own back.
        Assert.Same(first, _plates.GetUIComp(13));
        // The second plate never had SetDrop called, so its marker being off shows that the marker
        // belongs to the plate and not to the character.
        Assert.Same(second, _plates.GetUIComp(11));
        Assert.Equal("ui_headUI_13", first.GameObject.Name);
        Assert.Same(Control.uiGame!.GetComponent<UIPanel>(), first.m_spDrop!.panel);
        Assert.True(first.m_spDrop!.Enabled);
        Assert.False(first.m_lblName!.Enabled);
        Assert.False(second.m_spDrop!.Enabled);
        // Keys stand in order of attachment. Character 11 was removed and attached again, so it
        // now comes after 13.
        Assert.Equal([12UL, 13UL, 11UL], _plates.m_listKey);

        // A second attach, an unknown character and a missing plate do nothing.
        _plates.AddHeadUI(13);
        _plates.AddHeadUI(99);
        _plates.DelHeadUI(98);
        // The log has one entry for each successful attachment, reused plates included: three at
        // first, then 13 and 11. The three calls above added none.
        Assert.Equal(["10:ui_headUI_10", "11:ui_headUI_11", "12:ui_headUI_12", "13:ui_headUI_13", "11:ui_headUI_11"], Created());
    }

    /// <summary>
    /// The depths are set when a plate is newly made for the player, not when one is taken from the
    /// pool. The test therefore controls whether the pool is empty at each attachment.
    /// </summary>
    [Fact]
    public void The_player_depths_go_once_to_the_first_plate_made_for_the_player()
    {
        Character(Player);
        Character(20, 2f);
        _plates.AddHeadUI(20);
        _plates.DelHeadUI(20);
        // The player's plate comes from the pool: nobody gets the depths now.
        _plates.AddHeadUI(Player);
        var pooled = _plates.GetUIComp(Player)!;
        Assert.False(_plates.m_isSetSelfDepth);
        Assert.NotEqual(391, pooled.m_lblName!.depth);

        _plates.DelHeadUI(Player);
        // Character 20 takes the one free plate, which empties the pool and forces a new plate for
        // the player in the next line.
        _plates.AddHeadUI(20);
        _plates.AddHeadUI(Player);
        var own = _plates.GetUIComp(Player)!;
        Assert.NotSame(pooled, own);
        Assert.True(_plates.m_isSetSelfDepth);
        // The exact depths fix the drawing order within the plate: name, guild and title at 391 to
        // 393, the title sprite at 396, the drop marker at 399, and the dialogue background at 410
        // below its text at 411.
        Assert.Equal((391, 392, 393, 396, 399, 410, 411), (own.m_lblName!.depth, own.m_lblGuildName!.depth, own.m_lblTitle!.depth,
            own.m_spTitle!.depth, own.m_spDrop!.depth, own.m_spDialogueBg!.depth, own.m_lblDialogue!.depth));

        // Freed and reused, the plate keeps them.
        _plates.DelHeadUI(Player);
        Character(21, -2f);
        _plates.AddHeadUI(21);
        Assert.Same(own, _plates.GetUIComp(21));
        Assert.Equal(391, own.m_lblName.depth);
    }

    /// <summary>
    /// The last argument of SetTitle picks the form: 1 is text, 2 a sprite, 3 an effect. Setting
    /// one form hides the other two, so the checks read all three where they can differ.
    /// </summary>
    [Fact]
    public void Titles_show_as_text_sprite_or_effect_and_an_effect_already_loaded_is_not_loaded_again()
    {
        Character(30);
        _plates.AddHeadUI(30);
        var head = _plates.GetUIComp(30)!;
        var effect = head.m_efxTitle!;

        head.SetTitle("勇者", false, 1);
        Assert.Equal(("勇者", true, false, false), (head.m_lblTitle!.text, head.m_lblTitle.Enabled, head.m_spTitle!.Enabled, effect.GameObject.ActiveSelf));
        head.SetTitle("title_2", true, 2);
        Assert.Equal(("title_2", "ui_atlas_avahead", 72, true, false), (head.m_spTitle.spriteName, head.m_spTitle.atlasName, head.m_spTitle.width, head.m_spTitle.Enabled, head.m_lblTitle.Enabled));
        head.SetTitle("efx_title_glow", false, 3);
        head.SetTitle("efx_title_glow", false, 3);
        Assert.Equal(("efx_title_glow", true, false, false), (effect.assetName, effect.GameObject.ActiveSelf, head.m_spTitle.Enabled, head.m_lblTitle.Enabled));
        // This test loads no effect bundles, so each load says the effect is missing: once, for two titles of the same effect.
        Assert.Single(LogLines, l => l.Text == "特效不存在: efx_title_glow");
        head.VisibleTitle(false, 3);
        Assert.False(effect.GameObject.ActiveSelf);

        head.SetGuildName("Keel");
        // True stands for no guild line: the guild label goes off and the title moves down by 23,
        // from 33 to 10 for the sprite and from 48 to 25 for the text. The gap of 15 between them
        // stays.
        head.UpdateTitlePos(true);
        Assert.Equal((10f, 25f, false), (head.m_spTitle.Transform.LocalPosition.Y, head.m_lblTitle.Transform.LocalPosition.Y, head.m_lblGuildName!.Enabled));
        head.UpdateTitlePos(false);
        Assert.Equal((33f, 48f, true), (head.m_spTitle.Transform.LocalPosition.Y, head.m_lblTitle.Transform.LocalPosition.Y, head.m_lblGuildName.Enabled));

        head.VisibleHp(true, 0.25f);
        // A negative value leaves the bar as it was, so the 0.25 of the call before must still be
        // there.
        head.VisibleHp(true, -1f);
        Assert.Equal((0.25f, true, true, true), (head.m_hpSlider!.value, head.m_sphpSliderBg!.Enabled, head.m_sphpScale2!.Enabled, head.m_sphpSlider!.Enabled));
    }

    /// <summary>
    /// Plate and head are drawn by different cameras, so their positions can be compared only as
    /// screen points, each projected by its own camera.
    /// </summary>
    [Fact]
    public void After_the_camera_moved_each_plate_sits_over_its_characters_head()
    {
        var walker = Character(40, -1f);
        Character(41, 2f, 1f);
        _plates.AddHeadUI(40);
        _plates.AddHeadUI(41);
        // The walker moves after its plate was attached, so a plate placed just once, at
        // attachment, would fail here.
        walker.Transform.Position = new Vector3(1f, 0f, 0f);
        Control.OnLateUpdate();

        var main = Control.mainCamera!;
        var ui = Control.uiCamera!;
        foreach (var (uid, feet) in new[] { (40UL, new Vector3(1f, 0f, 0f)), (41UL, new Vector3(2f, 0f, 1f)) })
        {
            // The anchor is 2.1 units above the character's feet.
            var expected = main.WorldToScreenPoint(feet + new Vector3(0f, 2.1f, 0f));
            var plate = ui.WorldToScreenPoint(_plates.GetUIComp(uid)!.Transform.Position);
            Assert.Equal(expected.X, plate.X, 0.5);
            Assert.Equal(expected.Y, plate.Y, 0.5);
        }
        // A head behind the camera, or far beside the picture, hides its plate until it comes back into view.
        var plate40 = _plates.GetUIComp(40)!.GameObject;
        // The rows run in order on one plate: hidden behind the camera, still hidden far to the
        // side, then shown again. The last row proves that hiding is undone.
        foreach (var (away, shown) in new[] { (new Vector3(1f, 0f, -12f), false), (new Vector3(40f, 0f, 0f), false), (new Vector3(1f, 0f, 0f), true) })
        {
            walker.Transform.Position = away;
            Control.OnLateUpdate();
            Assert.Equal(shown, plate40.ActiveSelf);
        }

        // The avatar registry's visibility check reaches the plates through its links.
        Keel.Host.Characters.CharacterLinks.Current.DelHeadUI!(41);
        Assert.False(_plates.CheckUI(41));
    }

    /// <summary>
    /// The hook must be defined before AddHeadUI, which calls it with the uid and the new plate.
    /// </summary>
    [Fact]
    public void Scripts_fill_a_plate_they_are_handed()
    {
        Character(50);
        Lua.Lua!.DoString("""
            ava_ui.CreatedUI = function(uid, head)
              head:SetName('野猪')
              head:SetVip('vip_1')
              head:SetIdentity('identity_bg', '队长')
              head:VisibleHp(true, 0.5)
              head:SetDialogue('hello')
              named = CAvatarHeadUIManager.GetInstance():CheckUI(uid)
              titleHolder = head.m_efxTitle.GameObject.Name
            end
            """);
        _plates.AddHeadUI(50);
        var head = _plates.GetUIComp(50)!;
        Assert.Equal(("野猪", true, 32, "队长", 0.5f, true), (head.m_lblName!.text, head.m_spVip!.Enabled, head.m_spVip.width, head.m_lblIdentity!.text, head.m_hpSlider!.value, head.m_spDialogueBg!.Enabled));
        // True means the plate was already registered when the hook ran, so a script may look it
        // up from inside the hook.
        Assert.Equal(true, Lua.Lua.DoString("return named"));
        Assert.Equal("m_efxTitle", Lua.Lua.DoString("return titleHolder"));
    }
}
