/*
 * Loads a scene through the static scene manager and the loader set up by the base class, then
 * checks the objects found, the progress reports and the input switch.
 */
using Keel.Engine;
using Keel.Host.Assets;

namespace Keel.Host.Tests.Assets;

/// <summary>The scene manager with the real bundle loader: the scene's bundle is read, then the scene replaces the current one.</summary>
public sealed class CSceneManagerBundleTests : BundleTest
{
    private readonly List<bool> _input = new();

    public CSceneManagerBundleTests()
    {
        CSceneManager.RemoveInstance();
        // With no hook set the manager uses the real bundle loader; one left over from another
        // test would bypass it.
        CSceneManager.LoadSceneBundle = null;
        CSceneManager.SetScreenInput = _input.Add;
    }

    protected override void CleanUp()
    {
        CSceneManager.RemoveInstance();
        CSceneManager.SetScreenInput = null;
        base.CleanUp();
    }

    [Fact]
    public void A_scene_from_its_bundle_replaces_the_scene_and_reports_1_once()
    {
        var manager = CSceneManager.GetInstance();
        var progress = new List<float>();
        manager.LoadAsyncScene("sce_town", progress.Add);

        Assert.True(StepUntil(() => !manager.IsLoading));
        // Gives a second report of 1 time to arrive before the reports are counted.
        Settle();

        Assert.NotNull(GameObject.Find("house"));
        Assert.NotNull(GameObject.Find("well"));
        Assert.Single(progress, p => p == 1f);
        Assert.Equal(1f, progress[^1]);
        Assert.Equal([false, true], _input);
        Assert.Null(Game.NavMesh);
    }
}
