/*
 * Checks the life of 3D model studios through the screens that use them, and the layout of the
 * models inside one. A screen opens a studio or shares another screen's; the studio counts its
 * screens and is destroyed when the last of them goes. A static count of living studios is shared
 * by the tests' screens, so a studio left alive would disturb later positions. The last test works
 * on a single studio's container of models.
 */
using Keel.Engine;
using Keel.Host.UI;

namespace Keel.Host.Tests.UI;

/// <summary>The model studio from the sample bundle "ui_studio": screens opening, sharing and closing studios, and the row of models.</summary>
public sealed class StudioTests : ViewTest
{
    /// <summary>
    /// Gives the object a UITexture before the screen component and sets modelSpace before the
    /// caller opens a studio, which lays out its models by that distance.
    /// </summary>
    private static CUI3DScreen Screen(string name, float modelSpace = 0f)
    {
        var go = new GameObject(name);
        go.AddComponent<UITexture>();
        var screen = go.AddComponent<CUI3DScreen>();
        screen.modelSpace = modelSpace;
        return screen;
    }

    [Fact]
    public void Studios_alive_together_stack_50_apart_and_a_new_one_takes_the_freed_place()
    {
        var first = Screen("first");
        first.OpenStudio("studio_a");
        var second = Screen("second");
        second.OpenStudio("studio_b");
        Assert.Equal(2, CUI3DStudio.studioCount);
        Assert.Equal(0f, first.uiStudio!.Transform.Position.Y);
        Assert.Equal(-50f, second.uiStudio!.Transform.Position.Y);
        // Studios are set well away from the origin on X and differ from each other in Y.
        Assert.Equal(-1000f, second.uiStudio.Transform.Position.X);

        // The picture is the screen's own, drawn by the studio's camera; opening again changes nothing.
        var picture = Assert.IsType<RenderTexture>(first.GetImageTextrue());
        Assert.Equal((1280, 1280), (picture.Width, picture.Height));
        Assert.Same(picture, first.uiStudio.studioCamera!.TargetTexture);
        var studio = first.uiStudio;
        // An open screen ignores a second open, even under another name: it keeps its studio, and
        // the reference count stays at 1 rather than rising to 2.
        first.OpenStudio("studio_c");
        Assert.Same(studio, first.uiStudio);
        Assert.Equal(1, studio.mReferenceAmount);

        EngineObject.DestroyImmediate(first.GameObject);
        Assert.False(studio.IsAlive);
        // The log lines are passed as the message, so a failed count shows what was logged on the
        // way.
        Assert.True(1 == CUI3DStudio.studioCount, string.Join("\n", LogLines));
        var third = Screen("third");
        third.OpenStudio("studio_d");
        Assert.Equal(-50f, third.uiStudio!.Transform.Position.Y);
    }

    [Fact]
    public void A_shared_studio_outlives_its_first_screen_and_goes_with_the_last()
    {
        var owner = Screen("owner");
        owner.OpenStudio("shared");
        var guest = Screen("guest");
        // Sharing takes a reference on the owner's studio, which makes two, and hands over the
        // same texture. The guest does not count as open, since it opened nothing itself.
        guest.CopyImage(owner);
        var studio = owner.uiStudio!;
        Assert.Same(studio, guest.uiStudio);
        Assert.Same(owner.GetImageTextrue(), guest.GetImageTextrue());
        Assert.Equal(2, studio.mReferenceAmount);
        Assert.False(guest.mIsOpen);

        // The sharing screen goes first: the studio stays for its owner, then goes with it.
        EngineObject.DestroyImmediate(guest.GameObject);
        Assert.True(studio.IsAlive);
        Assert.Equal(1, studio.mReferenceAmount);
        // The count falls from 1 to 0 here, and that is what destroys the studio.
        EngineObject.DestroyImmediate(owner.GameObject);
        Assert.False(studio.IsAlive);
        Assert.Equal(0, CUI3DStudio.studioCount);
    }

    [Fact]
    public void Models_stand_in_a_row_the_row_scrolls_to_its_last_model_and_a_missing_model_is_logged()
    {
        var screen = Screen("row", modelSpace: 4f);
        screen.OpenStudio("row");
        var studio = screen.uiStudio!;
        // The studio's marker is its first model.
        Assert.Equal(1, studio.mModelCount);
        studio.CreateModel("ava_n_biaoshi");
        studio.CreateModel("ava_n_biaoshi");
        var models = studio.containerTF!;
        Assert.Equal(3, models.ChildCount);
        // Model n stands at −4 × n, from the modelSpace of 4 given to the screen.
        Assert.Equal([0f, -4f, -8f], [models.GetChild(0).LocalPosition.X, models.GetChild(1).LocalPosition.X, models.GetChild(2).LocalPosition.X]);
        Assert.Equal(Layers.UI3D, models.GetChild(2).GetChild(0).GameObject.Layer);
        Assert.Equal(studio.modelSize, models.GetChild(1).LocalScale.X);

        // With three models the far end is −4 × (3 − 1) = −8. An argument of 1 reaches it, 7 is
        // held at the same place, and 0 returns to the start.
        studio.Horizontal(1f);
        Assert.Equal(-8f, models.LocalPosition.X);
        studio.Horizontal(7f);
        Assert.Equal(-8f, models.LocalPosition.X);
        studio.Horizontal(0f);
        Assert.Equal(0f, models.LocalPosition.X);

        studio.CreateModel("no_such_model");
        // A failed load adds nothing to the count, so the next model would take the place right
        // after the third.
        Assert.Equal(3, studio.mModelCount);
        Assert.Contains(LogLines, l => l.Text == "CUIModel.CreateModel; LoadSync model fail. name: no_such_model");

        // An effect sits at the container's origin at its own size.
        studio.CreateEffect("ava_n_biaoshi");
        Assert.Equal(System.Numerics.Vector3.Zero, models.GetChild(3).LocalPosition);
        Assert.Equal(System.Numerics.Vector3.One, models.GetChild(3).LocalScale);
    }
}
