/*
 * Checks the character shown in a model view: a clone of the player that is put on its own layer,
 * reported to a callback and turned by the drag delta that CharacterLinks supplies.
 */
using Keel.Engine;
using Keel.Host.Characters;

namespace Keel.Host.Tests.Characters;

public sealed class CAvatarModelTests : CharacterTest
{
    [Fact]
    public void A_copy_of_the_player_is_placed_on_the_model_layer_and_turns_with_the_drag()
    {
        var me = Character("me");
        Manager.RegisterAvatar(1, me);
        Manager.SetMyself(me);
        var drag = 0f;
        CharacterLinks.Current.TouchDeltaLeftRight = () => drag;
        var model = new GameObject("model view").AddComponent<CAvatarModel>();
        var placed = new List<object?>();
        model.callback = placed.Add;
        model.targetKey = "role";

        // The callback and its key are set before this assignment, because the model is placed and
        // reported without a frame being stepped.
        model.assetName = "";
        Assert.True(model.HasAvatarModel());
        Assert.Equal("ui_avatar", model.m_avatar_model!.Name);
        Assert.Equal(["role"], placed);
        Assert.False(model.GetCAvatar(1)!.Enabled);
        Assert.Equal(Layers.NameToLayer("Back2d"), model.m_avatar_model.Layer);
        Assert.Equal(180f, model.m_transform!.LocalEulerAngles.Y, 3);

        // A 10-pixel drag is half of the 20 pixels that make a full-speed frame: 30 of its 60 degrees.
        model.OnPress(true);
        // The lambda above reads this variable, so the next frame sees the new value and turns
        // from 180 to 150 degrees.
        drag = 0.5f;
        Step();
        Assert.Equal(150f, model.rotateY, 3);
        Assert.Equal(150f, model.m_transform.LocalEulerAngles.Y, 1);
    }
}
