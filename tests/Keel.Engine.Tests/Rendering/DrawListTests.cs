/*
 * Checks which draws a camera collects and in what order, without drawing anything. Add builds
 * renderers whose material carries the object's name, and Order collects the camera's draws and
 * returns those names, so an expected order can be written as a list of strings. Panel adds draws
 * that belong to no renderer, to show that both kinds are sorted together.
 */
using System.Numerics;

namespace Keel.Engine.Tests.Rendering;

public class DrawListTests
{
    private readonly Engine _engine = new();

    /// <summary>
    /// Each call makes its own material, so the queue and the name belong to this one renderer.
    /// </summary>
    private static MeshRenderer Add(string name, int queue, int sortingOrder, float z, int layer = 0, string shader = BuiltinShaders.UnlitTransparent)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(0f, 0f, z);
        go.AddComponent<MeshFilter>().SharedMesh = MeshPrimitives.Cube();
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(BuiltinShaders.Get(shader)) { Name = name, RenderQueue = queue };
        renderer.SortingOrder = sortingOrder;
        return renderer;
    }

    private string[] Order(Camera camera)
    {
        var list = _engine.Rendering.CollectDraws(camera);
        var names = new string[list.Count];
        for (var i = 0; i < list.Count; i++) names[i] = list[i].Material.Name;
        return names;
    }

    /// <summary>A panel's draw calls, as the UI toolkit will add them.</summary>
    private sealed class Panel(Mesh mesh, int firstQueue, int calls) : IDrawSource
    {
        public int DrawLayer => Layers.Back2d;

        public void CollectDraws(Camera camera, DrawList list)
        {
            for (var i = 0; i < calls; i++)
            {
                var material = new Material(BuiltinShaders.Get(BuiltinShaders.UnlitTransparent)) { Name = $"panel {i}" };
                // The queue is set on the item and not on the material, so consecutive calls get
                // consecutive queues, such as 3000, 3001 and 3002.
                list.Add(new DrawItem(mesh, 0, material, Matrix4x4.Identity, 0, 0f) { RenderQueue = firstQueue + i });
            }
        }
    }

    [Fact]
    public void Queue_then_sorting_order_then_back_to_front_for_transparent_only()
    {
        var camera = new GameObject("cam").AddComponent<Camera>();
        Add("transparent near", 3000, 0, 2f);
        Add("opaque far", 2000, 0, 9f, shader: BuiltinShaders.Lit);
        Add("transparent far", 3000, 0, 8f);
        Add("opaque near", 2000, 0, 1f, shader: BuiltinShaders.Lit);
        Add("sorted later", 3000, 1, 20f);
        Add("geometry last", 2500, 0, 1f, shader: BuiltinShaders.Lit);
        Add("overlay", 4000, -5, 1f);
        // The queue decides first, so the overlay at 4000 comes last in spite of sorting order -5.
        // Within 3000, order 0 comes before order 1, and only then does distance count: z = 8
        // before z = 2. The opaque pair stays as it was added.
        Assert.Equal(["opaque far", "opaque near", "geometry last", "transparent far", "transparent near", "sorted later", "overlay"], Order(camera));
    }

    [Fact]
    public void UI_panel_calls_sort_among_Back2d_renderers_and_layers_are_culled()
    {
        var ui = new GameObject("ui cam").AddComponent<Camera>();
        ui.CullingMask = Layers.GetMask("Back2d");
        Add("effect between", 3001, 1, 5f, Layers.Back2d);
        Add("world only", 3000, 0, 5f);
        _engine.Rendering.AddDrawSource(new Panel(MeshPrimitives.Cube(), 3000, 3));
        // The effect shares queue 3001 with panel 1, and its sorting order 1 against 0 puts it
        // after that call but before panel 2 at 3002. The world object is on layer 0, outside the
        // mask.
        Assert.Equal(["panel 0", "panel 1", "effect between", "panel 2"], Order(ui));
    }

    [Fact]
    public void Cull_distances_drop_far_renderers_of_their_layer()
    {
        var camera = new GameObject("cam").AddComponent<Camera>();
        Add("near avatar", 2000, 0, 5f, Layers.Avatar);
        Add("far avatar", 2000, 0, 50f, Layers.Avatar);
        Add("far ground", 2000, 0, 50f);
        var distances = new float[32];
        // Only this layer gets a limit. The others keep 0, which sets no limit of their own, so
        // the ground at 50 stays while the avatar at 50 goes.
        distances[Layers.Avatar] = 30f;
        camera.LayerCullDistances = distances;
        Assert.Equal(["near avatar", "far ground"], Order(camera));
    }

    [Fact]
    public void Each_sub_mesh_draws_with_its_material_and_the_last_material_covers_the_rest()
    {
        var camera = new GameObject("cam").AddComponent<Camera>();
        var renderer = Add("a", 2000, 0, 5f);
        var mesh = MeshPrimitives.Cube();
        var all = mesh.Triangles;
        // Cuts the index list into three sub-meshes: two triangles, two triangles and the rest.
        mesh.SetTriangles(all[..6], 0);
        mesh.SetTriangles(all[6..12], 1);
        mesh.SetTriangles(all[12..], 2);
        renderer.GetComponent<MeshFilter>()!.SharedMesh = mesh;
        var b = new Material(BuiltinShaders.Get(BuiltinShaders.Lit)) { Name = "b" };
        // Two materials for three sub-meshes: sub-mesh 2 has none of its own and takes the last,
        // b.
        renderer.SharedMaterials = [renderer.SharedMaterial, b];
        var list = _engine.Rendering.CollectDraws(camera);
        Assert.Equal(3, list.Count);
        Assert.Equal(["a", "b", "b"], Order(camera));
        Assert.Equal(2, list[2].SubMesh);
    }
}
