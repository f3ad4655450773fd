/*
 * Checks the scene manager's ground heights, path way points and scene loading without bundle
 * files. Box colliders stand for the ground, a mesh baked in the test gives the paths, and scenes
 * are registered as code. GetNavWays starts from the avatar that PlayerAt sets, so that call comes
 * first. Scene loads move on as the tests step frames by hand, while _input records each time the
 * manager switches the screen input off or on.
 */
using System.Numerics;
using Keel.Engine;
using Keel.Host.Assets;
using Keel.Host.Characters;
using Keel.Host.Script;
using Keel.Lua;

namespace Keel.Host.Tests.Assets;

public sealed class CSceneManagerTests : HostStateTest
{
    private readonly List<bool> _input = new();

    public CSceneManagerTests() => CSceneManager.SetScreenInput = _input.Add;

    /// <summary>
    /// GetNavWays is given only the goal; it takes the start from the avatar registered here.
    /// </summary>
    private static void PlayerAt(Vector3 position)
    {
        var player = new GameObject("player").AddComponent<CAvatar>();
        player.Transform.Position = position;
        CAvatarManager.GetInstance().SetMyself(player);
    }

    private static void Ground(float x, float z, float top, int layer, float size = 2f)
    {
        var go = new GameObject("ground") { Layer = layer };
        // The box is 1 high and placed by its centre, so the centre lies 0.5 below the top: a top
        // of 12.3456 puts it at 11.8456.
        go.Transform.Position = new Vector3(x, top - 0.5f, z);
        go.AddComponent<BoxCollider>().Size = new Vector3(size, 1, size);
    }

    [Fact]
    public void Ground_heights_are_truncated_to_two_decimals_and_fall_back_from_map_to_scene()
    {
        Ground(0, 0, 12.3456f, Layers.Map);
        Ground(10, 0, 5.009f, Layers.Map);
        Ground(20, 0, -0.5f, Layers.Map);
        Ground(30, 0, 7.25f, Layers.Scene);
        Ground(40, 0, 3f, Layers.Wall);
        CSceneManager.GetInstance();

        Assert.Equal(12.34f, CSceneManager.GetSceneY(0, 0), 4);
        // 5.009 gives 5.00 and not 5.01: the height is cut, not rounded.
        Assert.Equal(5.0f, CSceneManager.GetSceneY(10, 0), 4);
        // The ground is there, with its top at -0.5, but a height below zero is answered with the
        // same -1 as no ground.
        Assert.Equal(-1f, CSceneManager.GetSceneY(20, 0));
        // This ground is on the scene layer. GetSceneY falls back to it when the map layer has
        // none, while GetMapY looks at the map layer alone and gives -1.
        Assert.Equal(7.25f, CSceneManager.GetSceneY(30, 0), 4);
        Assert.Equal(-1f, CSceneManager.GetMapY(30, 0));
        Assert.Equal(-1f, CSceneManager.GetSceneY(40, 0));
        // The flag chooses the source: true asks for the ground height, false returns the 3 passed
        // in.
        Assert.Equal(12.34f, CSceneManager.GetFloorY(true, 3f, 0, 0), 4);
        Assert.Equal(3f, CSceneManager.GetFloorY(false, 3f, 0, 0));
    }

    [Fact]
    public void Before_the_manager_exists_the_ground_queries_already_keep_to_the_ground_layers()
    {
        // Looking at every layer, the ground under a character would be the top of its own capsule, which its walk then climbs.
        Ground(40, 0, 3f, Layers.Wall);
        Ground(60, 0, 1f, Layers.Map);
        var walker = new GameObject("walker") { Layer = Layers.Avatar }.AddComponent<CAvatar>();
        walker.Transform.Position = new Vector3(60, 1, 0);
        // The capsule now stands on the ground at x 60. The height there must stay 1, the top of
        // the ground, and not the top of the capsule.
        walker.InitCapsuleController(1);
        Assert.Equal(-1f, CSceneManager.GetMapY(40, 0));
        Assert.Equal(1f, CSceneManager.GetSceneY(60, 0), 4);
        // The same queries are repeated once the manager exists, to show that creating it does not
        // change the answers.
        CSceneManager.GetInstance();
        Assert.Equal(-1f, CSceneManager.GetMapY(40, 0));
        Assert.Equal(1f, CSceneManager.GetSceneY(60, 0), 4);
    }

    /// <summary>
    /// The path is 5 long. Steps of 2 give points at 0, 2 and 4, and the goal at 5 is not added. A
    /// step of 10 is longer than the path and gives only the start, as does a step of 0.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 0f, 2f, 4f })]
    [InlineData(10, new[] { 0f })]
    [InlineData(0, new[] { 0f })]
    public void Way_points_split_the_path_every_element_length(int elemLen, float[] offsets)
    {
        // The box covers 0 to 20 on x and z, so the path from x 3 to x 8 at z 5 lies wholly on it.
        Ground(10, 10, 0f, Layers.Map, size: 20f);
        Game.NavMesh = NavMeshBaker.Bake(Game.Physics, new Bounds(new Vector3(0, -1, 0), new Vector3(20, 5, 20)), new NavMeshBakeSettings());
        CSceneManager.GetInstance();
        var a = new Vector3(3, 0, 5);
        PlayerAt(a);

        var ways = CSceneManager.GetNavWays(a + new Vector3(5, 0, 0), elemLen);

        Assert.Equal(true, ways["ret"]);
        // The extra entry is "ret"; the points have the text keys "1", "2" and so on.
        Assert.Equal(offsets.Length + 1, ways.Count);
        for (var i = 0; i < offsets.Length; i++)
        {
            var point = (Vector3)ways[(i + 1).ToString()];
            Assert.True(Vector3.Distance(a + new Vector3(offsets[i], 0, 0), point) < 1e-3f, point.ToString());
        }
    }

    [Fact]
    public void Without_a_path_only_ret_is_given()
    {
        CSceneManager.GetInstance();
        PlayerAt(Vector3.Zero);
        // No mesh is baked in this test, so no path is found. The caller can still read "ret",
        // which is false.
        var ways = CSceneManager.GetNavWays(new Vector3(5, 0, 0), 2);
        Assert.Equal(["ret"], ways.Keys);
        Assert.Equal(false, ways["ret"]);
    }

    [Fact]
    public void A_bundle_scene_reports_progress_then_1_exactly_once_with_the_input_off_meanwhile()
    {
        Game.Scenes.Code.Register("world", () => new GameObject("terrain"));
        Action? arrive = null;
        // The hook keeps the arrival callback, so the test itself decides when the bundle is in.
        CSceneManager.LoadSceneBundle = (_, arrived) => arrive = arrived;
        var manager = CSceneManager.GetInstance();
        var progress = new List<float>();
        // Starts as true so that the check below also fails if 1 is never reported.
        var loadingAtOne = true;

        manager.LoadAsyncScene("world", p =>
        {
            progress.Add(p);
            // Loading must already be over when 1 is reported, so that a callback reading
            // IsLoading sees the finished state.
            if (p == 1f) loadingAtOne = manager.IsLoading;
        });
        Assert.True(manager.IsLoading);
        Assert.Equal([false], _input);
        for (var i = 0; i < 3; i++) Game.Step(0.02f);
        // Three frames without the bundle bring no report; progress starts only after arrive is
        // called.
        Assert.Empty(progress);
        arrive!();
        for (var i = 0; i < 6; i++) Game.Step(0.02f);

        Assert.Equal(1f, progress[^1]);
        Assert.Single(progress, p => p == 1f);
        Assert.All(progress.Take(progress.Count - 1), p => Assert.InRange(p, 0f, 0.9f));
        Assert.False(loadingAtOne);
        Assert.False(manager.IsLoading);
        Assert.Equal([false, true], _input);
        Assert.NotNull(GameObject.Find("terrain"));
        Assert.Same(manager, CSceneManager.GetInstance());
    }

    [Fact]
    public void The_built_in_scene_leaves_the_input_alone_and_a_newer_load_replaces_the_callback()
    {
        Game.Scenes.Code.Register("create_role", () => new GameObject("stage"));
        Game.Scenes.Code.Register("world", () => new GameObject("terrain"));
        var manager = CSceneManager.GetInstance();
        var first = new List<float>();
        var second = new List<float>();

        manager.LoadCreateRoleSce("create_role", first.Add);
        // No frame runs between the two calls, so the first load is still open when the second
        // takes over. Its callback must then never be told 1.
        manager.LoadCreateRoleSce("world", second.Add);
        for (var i = 0; i < 8; i++) Game.Step(0.02f);

        Assert.DoesNotContain(1f, first);
        Assert.Single(second, p => p == 1f);
        // Unlike LoadAsyncScene, this way of loading does not switch the input off.
        Assert.DoesNotContain(false, _input);
        Assert.False(manager.IsLoading);
    }

    [Fact]
    public void Scripts_reach_the_manager_through_the_bindings()
    {
        Ground(0, 0, 12.3456f, Layers.Map);
        _ = ScriptEntryPoints.Main;
        using var lua = new LuaHost();
        Assert.Equal(false, lua.DoString("return CSceneManager.GetInstance().IsLoading"));
        Assert.Equal(12.34, Convert.ToDouble(lua.DoString("return CSceneManager.GetSceneY(0, 0)")), 4);
        PlayerAt(Vector3.Zero);
        // The answer reaches the script as a table it can index.
        Assert.IsType<bool>(lua.DoString("return CSceneManager.GetNavWays({ x = 1, y = 0, z = 0 }, 2).ret"));
    }
}
