/*
 * Draws small scenes in a real window and checks the colour of chosen pixels. A test makes an
 * engine with the window's size, builds a camera and shapes through the helpers, asks the camera
 * where a world point lands on the screen, draws a frame and reads the pixel there. The engine
 * comes first because the objects made after it belong to its scene, and changes made between two
 * draws show in the second. The private image effects are components that these tests add to the
 * camera's object.
 */
using System.Numerics;

namespace Keel.Engine.Tests.Rendering;

/// <summary>
/// xUnit does not run the tests of one collection in parallel, so tests that share this window take
/// turns with it.
/// </summary>
[Collection(TestWindowCollection.Name)]
public class DrawingTests(TestWindow window)
{
    /// <summary>An engine whose screen is the test window, so that conversions made before drawing agree with it.</summary>
    private static Engine NewEngine()
    {
        var engine = new Engine();
        engine.Screen.Width = TestWindow.Width;
        engine.Screen.Height = TestWindow.Height;
        return engine;
    }

    /// <summary>
    /// The camera is left at the origin looking along +z, which is why the tests place their shapes
    /// at positive z.
    /// </summary>
    private static Camera MainCamera(Color background)
    {
        var go = new GameObject(Camera.MainCameraName) { Tag = Camera.MainCameraTag };
        var camera = go.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = background;
        return camera;
    }

    private static Material Unlit(Color color, int queue = -1) =>
        new(BuiltinShaders.Get(BuiltinShaders.UnlitTransparent)) { Color = color, RenderQueue = queue };

    /// <summary>
    /// The material is shared and not copied for the shape, so a test can change it after the first
    /// draw and see the effect in the next.
    /// </summary>
    private static MeshRenderer Shape(Mesh mesh, Material material, Vector3 position, int layer = 0)
    {
        var go = new GameObject(material.Name) { Layer = layer };
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }

    /// <summary>
    /// Compares red, green and blue one by one and ignores alpha. The wide default suits filtered
    /// textures; flat colours are checked with 10 or less.
    /// </summary>
    private static void AssertNear(Color32 expected, Color32 actual, int tolerance = 40)
    {
        var near = Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance
            && Math.Abs(expected.B - actual.B) <= tolerance;
        Assert.True(near, $"expected about {expected}, got {actual}");
    }

    private static readonly Color32 Red = new(255, 0, 0), Blue = new(0, 0, 255), Green = new(0, 255, 0), Black = new(0, 0, 0);

    [WindowFact]
    public void An_object_is_drawn_where_WorldToScreenPoint_puts_it() => window.Run(() =>
    {
        var engine = NewEngine();
        var camera = MainCamera(Color.Black);
        camera.Transform.Position = new Vector3(0f, 1f, -2f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 6f));
        // The target is off centre to the upper right, so a picture mirrored in either axis would
        // miss the expected pixel.
        var target = new Vector3(1.6f, 0.9f, 6f);
        Shape(MeshPrimitives.Cube(0.4f), Unlit(Color.Red), target);

        var screen = camera.WorldToScreenPoint(target);
        var frame = window.Draw(engine);
        AssertNear(Red, frame.At(screen), 10);
        // Thirty pixels to the left is already off the cube, which shows that red does not simply
        // fill the screen.
        AssertNear(Black, frame.At((int)screen.X - 30, (int)screen.Y), 10);
        Assert.True(screen.X > TestWindow.Width / 2f && screen.Y > TestWindow.Height / 2f, $"{screen}");

        camera.Orthographic = true;
        camera.OrthographicSize = 3f;
        // The projection has changed, so the old screen point no longer holds and has to be worked
        // out again.
        screen = camera.WorldToScreenPoint(target);
        AssertNear(Red, window.Draw(engine).At(screen), 10);
        return 0;
    });

    [WindowFact]
    public void A_later_render_queue_draws_over_an_earlier_one_whatever_the_distance() => window.Run(() =>
    {
        var engine = NewEngine();
        var camera = MainCamera(Color.Black);
        var near = Shape(MeshPrimitives.Cube(2f), Unlit(Color.Blue, 3001), new Vector3(0f, 0f, 5f));
        // Both cubes cover the centre, one at z = 5 and the other behind it at z = 8. The farther
        // one has the later queue and must still show, so depth may not reject it.
        var far = Shape(MeshPrimitives.Cube(2f), Unlit(Color.Red, 3002), new Vector3(0f, 0f, 8f));
        var centre = camera.WorldToScreenPoint(new Vector3(0f, 0f, 5f));
        AssertNear(Red, window.Draw(engine).At(centre), 10);

        near.SharedMaterial!.RenderQueue = 3003;
        AssertNear(Blue, window.Draw(engine).At(centre), 10);
        _ = far;
        return 0;
    });

    [WindowFact]
    public void A_render_texture_on_a_quad_holds_the_second_cameras_view() => window.Run(() =>
    {
        var engine = NewEngine();
        var main = MainCamera(Color.Black);
        // The masks part the two views: the main camera cannot see the green cube itself, so green
        // on the screen can only have come through the texture.
        main.CullingMask = ~Layers.GetMask("Map");
        var texture = new RenderTexture(128, 128, 24);
        var mapCamera = new GameObject("Map Camera").AddComponent<Camera>();
        // Drawn later by depth, but a camera that draws into a texture goes first.
        mapCamera.Depth = 10f;
        mapCamera.TargetTexture = texture;
        mapCamera.CullingMask = Layers.GetMask("Map");
        mapCamera.ClearFlags = CameraClearFlags.SolidColor;
        mapCamera.BackgroundColor = new Color(1f, 0f, 1f);
        mapCamera.Transform.Position = new Vector3(100f, 0f, 0f);
        Shape(MeshPrimitives.Cube(1f), Unlit(Color.Green), new Vector3(100f, 0f, 3f), Layers.Map);

        var screenMaterial = Unlit(Color.White, 2000);
        screenMaterial.MainTexture = texture;
        var quad = Shape(MeshPrimitives.Plane(4f, 4f, 1), screenMaterial, new Vector3(0f, 0f, 6f));
        // The plane is built lying flat, facing up. A quarter turn about x points its face towards
        // -z, where the camera is, and it then covers -2 to 2 in x and y.
        quad.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);

        var frame = window.Draw(engine);
        // The three samples are the cube in the middle of the texture, the map camera's background
        // near the quad's corner at 1.7, and the main camera's black at x = 3, beyond the quad's
        // edge at 2.
        AssertNear(Green, frame.At(main.WorldToScreenPoint(new Vector3(0f, 0f, 6f))));
        AssertNear(new Color32(255, 0, 255), frame.At(main.WorldToScreenPoint(new Vector3(1.7f, 1.7f, 6f))));
        AssertNear(Black, frame.At(main.WorldToScreenPoint(new Vector3(3f, 0f, 6f))), 10);
        return 0;
    });

    [WindowFact]
    public void Fog_moves_a_far_objects_colour_toward_the_fog_colour() => window.Run(() =>
    {
        var engine = NewEngine();
        var camera = MainCamera(Color.Black);
        var lit = new Material("white", Color.White);
        Shape(MeshPrimitives.Cube(1f), lit, new Vector3(-0.5f, 0f, 4f));
        // The far cube's front face is at 120 - 15 = 105, the depth of farPoint. The near cube
        // ends at x = 0, so it does not hide that point on the right.
        Shape(MeshPrimitives.Cube(30f), lit, new Vector3(0f, 0f, 120f));
        var nearPoint = camera.WorldToScreenPoint(new Vector3(-0.5f, 0f, 3.5f));
        var farPoint = camera.WorldToScreenPoint(new Vector3(8f, 8f, 105f));

        var clear = window.Draw(engine).At(farPoint);
        var settings = engine.Rendering.Settings;
        settings.Fog = true;
        settings.FogMode = FogMode.ExponentialSquared;
        settings.FogColor = new Color(0f, 0f, 1f);
        // By the usual squared formula the far face gets 1 - exp(-(0.012 × 105)²) ≈ 0.80 of the
        // fog, and the near face at 3.5 only about 0.002.
        settings.FogDensity = 0.012f;
        var frame = window.Draw(engine);
        var fogged = frame.At(farPoint);
        var near = frame.At(nearPoint);

        // Makes sure the far face was lit and not already blue, without which the checks on the
        // fogged colour would prove nothing.
        Assert.True(clear.R > 100 && clear.B - clear.R < 30, $"unfogged {clear}");
        var amount = settings.FogAmount(105f);
        // Only the unfogged share of the red may remain, plus 12 for rounding: a clear value of
        // 200 at amount 0.80 allows about 52.
        Assert.InRange(fogged.R, 0, (int)(clear.R * (1f - amount)) + 12);
        Assert.True(fogged.B > fogged.R + 80, $"fogged {fogged}");
        Assert.True(near.R > 100 && Math.Abs(near.B - near.R) < 30, $"near {near}");
        return 0;
    });

    private sealed class GreyFilm : ImageEffect
    {
        private readonly Material _material = new(Shader.Find(BuiltinShaders.ClassicFilm)!);

        protected internal override void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            _material.SetFloat("_LuminosityAmount", 1f);
            Graphics.Blit(source, destination, _material);
        }
    }

    [WindowFact]
    public void The_grey_film_effect_makes_the_image_grey() => window.Run(() =>
    {
        var engine = NewEngine();
        var camera = MainCamera(new Color(0.1f, 0.6f, 0.2f));
        Shape(MeshPrimitives.Cube(2f), Unlit(Color.Red), new Vector3(-1.5f, 0f, 6f));
        Shape(MeshPrimitives.Cube(2f), Unlit(Color.Blue), new Vector3(1.5f, 0f, 6f));

        Assert.True(Spread(window.Draw(engine)) > 150);
        var film = camera.GameObject.AddComponent<GreyFilm>();
        var grey = window.Draw(engine);
        Assert.InRange(Spread(grey), 0, 3);
        // Red and blue turn into different greys, so the effect keeps the picture and does not
        // paint one flat colour.
        Assert.NotEqual(grey.At(camera.WorldToScreenPoint(new Vector3(-1.5f, 0f, 5f))), grey.At(camera.WorldToScreenPoint(new Vector3(1.5f, 0f, 5f))));

        // Turning the component off must bring the colours back, so the effect leaves no lasting
        // mark on the camera's image.
        film.Enabled = false;
        Assert.True(Spread(window.Draw(engine)) > 150);
        return 0;
    });

    /// <summary>Adds a solid colour over the image through the bloom's combine pass.</summary>
    private sealed class AddColor : ImageEffect
    {
        private readonly Material _material = new(Shader.Find(BuiltinShaders.MobileBloom)!);

        /// <summary>
        /// Fills the material once, when the colour is set, so OnRenderImage has only to blit. One
        /// texel is enough, since a 1 by 1 texture gives the same colour wherever it is sampled.
        /// </summary>
        public Color32 Added
        {
            set
            {
                var solid = new Texture2D(1, 1);
                solid.SetPixel(0, 0, value);
                solid.Apply();
                _material.SetTexture("_Bloom", solid);
                _material.SetColor("_ColorMix", Color.White);
            }
        }

        protected internal override void OnRenderImage(RenderTexture source, RenderTexture? destination) =>
            Graphics.Blit(source, destination, _material, 4);
    }

    [WindowFact]
    public void Image_effects_run_in_component_order() => window.Run(() =>
    {
        var engine = NewEngine();
        var camera = MainCamera(new Color(0.2f, 0.2f, 0.2f));
        camera.GameObject.AddComponent<GreyFilm>();
        camera.GameObject.AddComponent<AddColor>().Added = new Color32(150, 0, 0);
        // The background is 0.2 × 255 = 51 in each channel. Grey leaves it alone and the added 150
        // gives about (201, 51, 51), a gap of 150 against the 120 asked for.
        var centre = window.Draw(engine).At(160, 120);
        // Grey first, then the red added: red stays. The other way round it would be greyed away.
        Assert.True(centre.R > centre.G + 120 && Math.Abs(centre.G - centre.B) < 4, $"{centre}");
        return 0;
    });

    /// <summary>The game's bloom sequence: bright pass down to a quarter, blur both ways, add back.</summary>
    private sealed class Bloom : ImageEffect
    {
        private readonly Material _material = new(Shader.Find(BuiltinShaders.MobileBloom)!);

        protected internal override void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            _material.SetVector("_Parameter", new System.Numerics.Vector4(1f, 0f, 0.3f, 1.5f));
            var first = RenderTexture.GetTemporary(source.Width / 4, source.Height / 4, 0, RenderTextureFormat.RGB565);
            var second = RenderTexture.GetTemporary(source.Width / 4, source.Height / 4, 0, RenderTextureFormat.RGB565);
            // The two textures take turns because a pass cannot read the texture it writes: the
            // bright pass goes to first, one blur to second, the other blur back to first. The
            // result to add is therefore in first.
            Graphics.Blit(source, first, _material, 1);
            Graphics.Blit(first, second, _material, 2);
            Graphics.Blit(second, first, _material, 3);
            _material.SetTexture("_Bloom", first);
            Graphics.Blit(source, destination, _material, 4);
            // Released only after the last blit, which still reads first through _Bloom.
            RenderTexture.ReleaseTemporary(first);
            RenderTexture.ReleaseTemporary(second);
        }
    }

    [WindowFact]
    public void Bloom_spreads_bright_light_past_the_edges_and_leaves_dark_areas_dark() => window.Run(() =>
    {
        var engine = NewEngine();
        var camera = MainCamera(Color.Black);
        Shape(MeshPrimitives.Cube(1f), Unlit(Color.White), new Vector3(0f, 0f, 4f));
        // The cube's front face ends at x = 0.5, so 0.62 lies just outside it: black without bloom
        // and lit with it.
        var edge = camera.WorldToScreenPoint(new Vector3(0.62f, 0f, 3.5f));
        var plain = window.Draw(engine);
        AssertNear(Black, plain.At(edge), 3);

        camera.GameObject.AddComponent<Bloom>();
        var bloomed = window.Draw(engine);
        Assert.True(bloomed.At(edge).R > 25, $"edge {bloomed.At(edge)}");
        AssertNear(Black, bloomed.At(5, 5), 3);
        // White is already at its limit and must stay there when the glow is added on top.
        AssertNear(new Color32(255, 255, 255), bloomed.At(camera.WorldToScreenPoint(new Vector3(0f, 0f, 3.5f))), 3);
        return 0;
    });

    [WindowFact]
    public void A_second_camera_draws_over_its_viewport_clearing_depth_only() => window.Run(() =>
    {
        var engine = NewEngine();
        var main = MainCamera(Color.Red);
        var inset = new GameObject("inset").AddComponent<Camera>();
        inset.Depth = 1f;
        // The right half by the bottom half, so the inset covers only the lower right quarter of
        // the screen.
        inset.Rect = new Rect(0.5f, 0f, 0.5f, 0.5f);
        inset.ClearFlags = CameraClearFlags.Depth;
        inset.CullingMask = Layers.GetMask("Map");
        // Behind the main camera's red, but the inset cleared depth, so it shows in its rect.
        Shape(MeshPrimitives.Cube(10f), Unlit(Color.Blue, 2000), new Vector3(0f, 0f, 20f), Layers.Map);
        main.CullingMask = ~Layers.GetMask("Map");
        var frame = window.Draw(engine);
        // The three samples are the middle of the inset, a point to its left and a point above it;
        // only the first may change.
        AssertNear(Blue, frame.At(240, 60), 3);
        AssertNear(Red, frame.At(80, 60), 3);
        AssertNear(Red, frame.At(240, 180), 3);

        inset.ClearFlags = CameraClearFlags.SolidColor;
        inset.BackgroundColor = Color.Green;
        frame = window.Draw(engine);
        // The two columns lie on either side of the inset's left edge, so a colour clear that
        // ignored the rect would turn the second one green. The point is near the inset's corner,
        // clear of the blue cube.
        AssertNear(Green, frame.At(163, 3), 3);
        AssertNear(Red, frame.At(156, 3), 3);
        return 0;
    });

    [WindowFact]
    public void The_character_shader_brightens_by_final_power_and_dissolves_by_cut_off() => window.Run(() =>
    {
        var engine = NewEngine();
        // White ambient light and a black sun light each face alike, so the pixel depends on the
        // material alone.
        engine.Rendering.AmbientColor = Color.White;
        engine.Rendering.SunColor = Color.Black;
        var camera = MainCamera(Color.Black);
        // The colour leaves room for the doubling below: 0.4 × 2 = 0.8 stays under 1, where a
        // brighter one would be cut off and break the comparison.
        var material = new Material(Shader.Find(BuiltinShaders.Character)!) { Color = new Color(0.4f, 0.4f, 0.4f) };
        Shape(MeshPrimitives.Cube(1f), material, new Vector3(0f, 0f, 3f));
        var centre = camera.WorldToScreenPoint(new Vector3(0f, 0f, 2.5f));
        var plain = window.Draw(engine).At(centre);
        material.SetFloat("_FinalPower", 2f);
        var bright = window.Draw(engine).At(centre);
        Assert.InRange(bright.R, plain.R * 2 - 4, plain.R * 2 + 4);

        // A threshold above 1 is more than a texture channel can hold, so the whole cube dissolves
        // and the black background shows.
        material.SetFloat("_CutOff", 1.1f);
        AssertNear(Black, window.Draw(engine).At(centre), 3);
        return 0;
    });

    [WindowFact]
    public void The_sky_turns_by_its_rotation() => window.Run(() =>
    {
        var engine = NewEngine();
        var camera = MainCamera(Color.Black);
        camera.ClearFlags = CameraClearFlags.Skybox;
        // Two texels make one half of the sky red and the other blue.
        var panorama = new Texture2D(2, 1);
        panorama.SetPixel(0, 0, new Color32(255, 0, 0));
        panorama.SetPixel(1, 0, new Color32(0, 0, 255));
        panorama.Apply();
        var sky = new Material(Shader.Find(BuiltinShaders.Sky)!) { MainTexture = panorama };
        engine.Rendering.Settings.Skybox = sky;
        // Looking along +z sees the middle of the panorama; a quarter turn either way moves a half into view.
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var before = window.Draw(engine).At(160, 120);
        sky.SetFloat("_Rotation", 180f);
        var after = window.Draw(engine).At(160, 120);
        Assert.True(before.B > 200 && before.R < 50 || before.R > 200 && before.B < 50, $"{before}");
        // Half a turn swaps the halves, so red and blue trade places. The checks compare crosswise
        // and do not depend on which colour was seen first: blue near 255 before means red near
        // 255 after.
        Assert.InRange(after.B, before.R - 20, before.R + 20);
        Assert.InRange(after.R, before.B - 20, before.B + 20);
        return 0;
    });

    [WindowFact]
    public void Motion_blur_mixes_the_new_image_into_its_history() => window.Run(() =>
    {
        var engine = NewEngine();
        var camera = MainCamera(Color.Red);
        camera.GameObject.AddComponent<MotionBlur>().BlurAmount = 0.8f;
        // The first frame has no earlier image to mix with, so it stays pure red and becomes the
        // history for the next one.
        AssertNear(Red, window.Draw(engine).At(160, 120), 3);
        camera.BackgroundColor = Color.Blue;
        // 80 % of the red history stays, 20 % of the new blue comes in.
        AssertNear(new Color32(204, 0, 51), window.Draw(engine).At(160, 120), 6);
        return 0;
    });

    [WindowFact]
    public void Sprites_from_an_atlas_and_particles_draw_in_the_world() => window.Run(() =>
    {
        var engine = NewEngine();
        var camera = MainCamera(Color.Black);
        var texture = new Texture2D(4, 2);
        // The left two columns are red and the right two blue. A sprite that ignored its rect
        // would show red as well.
        for (var x = 0; x < 4; x++)
        for (var y = 0; y < 2; y++)
            texture.SetPixel(x, y, x < 2 ? new Color32(255, 0, 0) : new Color32(0, 0, 255));
        texture.Apply();
        var atlas = new SpriteAtlas("test", texture);
        atlas.Add("blue", new Rect(2f, 0f, 2f, 2f));
        var sprite = new GameObject("sprite").AddComponent<SpriteRenderer>();
        // The rect starts at x = 2 and so takes the blue half. The pivot in the middle puts the
        // sprite's centre on the object's position, where the pixel is read.
        sprite.Sprite = new Sprite(texture, new Rect(2f, 0f, 2f, 2f), new System.Numerics.Vector2(0.5f, 0.5f), 2f);
        sprite.Transform.Position = new Vector3(-1.5f, 0f, 5f);
        Assert.NotNull(atlas.GetSprite("blue"));

        var particles = new GameObject("sparks").AddComponent<ParticleSystem>();
        particles.Transform.Position = new Vector3(1.5f, 0f, 5f);
        particles.Shape = ParticleShape.Point;
        // Without speed or steady emission, and with a point as the shape, the only particles are
        // the three emitted below, and they stay on the emitter's position.
        particles.StartSpeed = 0f;
        particles.StartSize = 1f;
        particles.EmissionRate = 0f;
        particles.StartColor = new Color(0f, 1f, 0f);
        var white = new Texture2D(1, 1);
        white.SetPixel(0, 0, new Color32(255, 255, 255));
        white.Apply();
        // A solid picture, so that the quad's edges are sharp (without one particles are soft dots).
        particles.Renderer.SharedMaterial = new Material(BuiltinShaders.Get(BuiltinShaders.UnlitTransparent)) { Name = "spark", MainTexture = white };
        particles.Emit(3);
        // Turned away from the camera: the quads still face it.
        particles.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f);

        var frame = window.Draw(engine);
        AssertNear(Blue, frame.At(camera.WorldToScreenPoint(sprite.Transform.Position)), 10);
        // The quads reach 0.5 from the centre, so 0.3 is inside and 0.7 outside. Had they turned
        // with the emitter, they would reach only 0.5 × cos 1.2 ≈ 0.18 sideways and miss the first
        // point.
        AssertNear(Green, frame.At(camera.WorldToScreenPoint(particles.Transform.Position + new Vector3(0.3f, 0.3f, 0f))), 10);
        AssertNear(Black, frame.At(camera.WorldToScreenPoint(particles.Transform.Position + new Vector3(0.7f, 0f, 0f))), 10);
        return 0;
    });

    /// <summary>
    /// Gives the largest gap between the strongest and weakest channel among every 97th pixel:
    /// (255, 0, 0) counts 255 and (80, 80, 80) counts 0, so a grey picture stays near 0.
    /// </summary>
    private static int Spread(TestWindow.Frame frame)
    {
        var widest = 0;
        for (var i = 0; i < frame.Pixels.Length; i += 97)
        {
            var p = frame.Pixels[i];
            widest = Math.Max(widest, Math.Max(p.R, Math.Max(p.G, p.B)) - Math.Min(p.R, Math.Min(p.G, p.B)));
        }
        return widest;
    }

    [WindowFact]
    public void Two_meshes_combined_into_one_skinned_renderer_draw_each_sub_mesh_with_its_material_and_bones() => window.Run(() =>
    {
        var engine = NewEngine();
        var camera = MainCamera(Color.Black);
        var root = new GameObject("Character");
        var left = new GameObject("left");
        var right = new GameObject("right");
        left.Transform.SetParent(root.Transform);
        right.Transform.SetParent(root.Transform);
        left.Transform.Position = new Vector3(-1.5f, 0f, 6f);
        right.Transform.Position = new Vector3(1.5f, 1f, 6f);

        var combined = new Mesh("combined");
        // Keeping the sub-meshes apart gives each part its own material. Both parts name their
        // bone as 0, so combining has to move the second part's index on to 1.
        combined.CombineMeshes([new CombineInstance(SkinnedPart()), new CombineInstance(SkinnedPart())], mergeSubMeshes: false, useMatrices: false);
        var skin = root.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = combined;
        skin.SharedMaterials = [Unlit(Color.Red, 2000), Unlit(Color.Blue, 2000)];
        // The names follow the order of the bone indices: left is bone 0 and right is bone 1, both
        // found below the root.
        skin.BindBones(root.Transform, ["left", "right"]);

        var frame = window.Draw(engine);
        AssertNear(Red, frame.At(camera.WorldToScreenPoint(left.Transform.Position)), 10);
        AssertNear(Blue, frame.At(camera.WorldToScreenPoint(right.Transform.Position)), 10);
        AssertNear(Black, frame.At(camera.WorldToScreenPoint(Vector3.Zero with { Z = 6f })), 10);

        // Only the bone moves, not the mesh or the renderer, so the next draw has to work out the
        // skinning again.
        right.Transform.Position = new Vector3(1.5f, -1f, 6f);
        AssertNear(Blue, window.Draw(engine).At(camera.WorldToScreenPoint(right.Transform.Position)), 10);
        return 0;
    });

    [WindowFact]
    public void Equal_opaque_draws_batched_into_one_call_each_land_at_their_own_place() => window.Run(() =>
    {
        var engine = NewEngine();
        var camera = MainCamera(Color.Black);
        engine.Rendering.AmbientColor = Color.White;
        engine.Rendering.SunColor = Color.Black;
        // One mesh and one material for all five shapes make the draws equal, so they differ only
        // in their transforms.
        var mesh = MeshPrimitives.Cube(0.6f);
        var material = new Material("green", Color.Green);
        Vector3[] places = [new(-2f, -1f, 6f), new(0f, 1f, 6f), new(2f, -1f, 6f), new(1f, 0f, 5f)];
        foreach (var place in places) Shape(mesh, material, place);
        var rotated = Shape(mesh, material, new Vector3(-1f, 1.2f, 5f));
        rotated.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);

        var frame = window.Draw(engine);
        foreach (var place in places) AssertNear(Green, frame.At(camera.WorldToScreenPoint(place)), 10);
        AssertNear(Green, frame.At(camera.WorldToScreenPoint(rotated.Transform.Position)), 10);
        // No cube was placed here. Together with the hits above it shows that each copy used its
        // own transform.
        AssertNear(Black, frame.At(camera.WorldToScreenPoint(new Vector3(-1f, 0f, 6f))), 10);
        return 0;
    });

    /// <summary>A cube around the origin, skinned wholly to its one bone, bound where the bone sits at the origin.</summary>
    private static Mesh SkinnedPart()
    {
        var mesh = MeshPrimitives.Cube(0.8f);
        // Needs one weight for each vertex. With an identity bind pose a vertex simply follows the
        // bone: (0.4, 0.4, -0.4) on a bone at (-1.5, 0, 6) lands at (-1.1, 0.4, 5.6).
        mesh.BoneWeights = Enumerable.Repeat(BoneWeight.Single(0), mesh.VertexCount).ToArray();
        mesh.BindPoses = [Matrix4x4.Identity];
        return mesh;
    }
}
