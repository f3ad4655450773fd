/*
 * Checks which cameras and renderers the engine counts as live. Objects are created without naming
 * the engine, yet appear in its lists, and enabling, activating, copying or destroying them
 * changes those lists. Each test gets its own engine, so the exact counts hold only objects made
 * in that test.
 */
namespace Keel.Engine.Tests.Rendering;

public class RenderSceneTests
{
    private readonly Engine _engine = new();

    /// <summary>
    /// Builds a complete drawable: cube, renderer and a material of its own.
    /// </summary>
    private static MeshRenderer AddRenderer(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().SharedMesh = MeshPrimitives.Cube();
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(name, Color.White);
        return renderer;
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one_else_the_one_named_Main_Camera()
    {
        var other = new GameObject("Other").AddComponent<Camera>();
        // The only camera has neither the tag nor the name, so none is chosen.
        Assert.Null(Camera.Main);

        var named = new GameObject("Main Camera").AddComponent<Camera>();
        Assert.Same(named, Camera.Main);

        var tagged = new GameObject("Tagged") { Tag = "MainCamera" }.AddComponent<Camera>();
        Assert.Same(tagged, Camera.Main);

        // Disabling or deactivating a camera takes it out of the choice, so the pick falls from
        // tag to name to none.
        tagged.Enabled = false;
        Assert.Same(named, Camera.Main);
        named.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
        Assert.Equal([other], _engine.Rendering.Cameras);
    }

    [Fact]
    public void Renderers_are_drawn_while_enabled_on_active_objects_and_copies_count_on_their_own()
    {
        var a = AddRenderer("a");
        var b = AddRenderer("b");
        var c = AddRenderer("c");
        Assert.Equal(3, _engine.Rendering.Renderers.Count);

        a.Enabled = false;
        b.GameObject.SetActive(false);
        Assert.Equal([c], _engine.Rendering.Renderers);

        var copy = EngineObject.Instantiate(c.GameObject).GetComponent<MeshRenderer>()!;
        Assert.NotSame(c, copy);
        Assert.Equal(2, _engine.Rendering.Renderers.Count);
        Assert.Contains(copy, _engine.Rendering.Renderers);
        Assert.Same(c.SharedMaterial, copy.SharedMaterial);

        EngineObject.Destroy(c.GameObject);
        // The step gives the destruction a frame to take effect before the list is read.
        _engine.Step(0.016f);
        Assert.Equal([copy], _engine.Rendering.Renderers);

        a.Enabled = true;
        b.GameObject.SetActive(true);
        copy.Enabled = false;
        Assert.Equal(2, _engine.Rendering.Renderers.Count);
        Assert.DoesNotContain(copy, _engine.Rendering.Renderers);
        copy.Enabled = true;
        // Enabling twice must not list the renderer twice: the count is 3, not 4.
        copy.Enabled = true;
        Assert.Equal(3, _engine.Rendering.Renderers.Count);
    }

    [Fact]
    public void A_camera_sees_only_the_layers_of_its_culling_mask()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        Assert.True(camera.Sees(Layers.Default) && camera.Sees(Layers.Jump));
        // The mask is replaced as a whole, so layers that are not named, such as Default, are no
        // longer seen.
        camera.CullingMask = Layers.GetMask("UI", "Avatar");
        Assert.Equal((true, true, false), (camera.Sees(Layers.UI), camera.Sees(Layers.Avatar), camera.Sees(Layers.Default)));
    }
}
