/*
 * Checks the camera's conversions between world, screen and viewport points, its rays, its pixel
 * rectangle and its culling distances per layer. Each test starts from NewCamera, whose round
 * numbers let the expected results be worked out by hand, and compares points through Near. The
 * engine field has to exist before the camera, since NewCamera sets the size of its screen.
 */
using System.Numerics;

namespace Keel.Engine.Tests.Rendering;

public class CameraTests
{
    private readonly Engine _engine = new();

    /// <summary>
    /// The 800 by 400 screen gives an aspect of 2, and at 90 degrees half the view height equals
    /// the depth, because tan 45° is 1.
    /// </summary>
    private Camera NewCamera()
    {
        _engine.Screen.Width = 800;
        _engine.Screen.Height = 400;
        var camera = new GameObject("cam").AddComponent<Camera>();
        camera.FieldOfView = 90f;
        return camera;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Perspective_points_map_to_screen_from_the_bottom_left_with_depth_and_back()
    {
        var camera = NewCamera();
        // 90 degrees high: at depth 2 the view is 4 high and 8 wide (aspect 2).
        Near(new Vector3(400f, 200f, 2f), camera.WorldToScreenPoint(new Vector3(0f, 0f, 2f)));
        // At depth 2 the half extents are 4 and 2, so this point is the top right corner. In the
        // next check, at depth 4, they are 8 and 4: x = -4 is half way left (0.25) and y = 2 half
        // way up (0.75).
        Near(new Vector3(800f, 400f, 2f), camera.WorldToScreenPoint(new Vector3(4f, 2f, 2f)));
        Near(new Vector3(0.25f, 0.75f, 4f), camera.WorldToViewportPoint(new Vector3(-4f, 2f, 4f)));

        camera.Transform.Position = new Vector3(10f, 1f, -3f);
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        var world = new Vector3(11f, 2f, 4f);
        // The round trip works because Z carries the depth along; without it a screen point would
        // only name a line.
        Near(world, camera.ScreenToWorldPoint(camera.WorldToScreenPoint(world)));
        Near(world, camera.ViewportToWorldPoint(camera.WorldToViewportPoint(world)));
    }

    [Fact]
    public void Orthographic_size_is_half_the_height_whatever_the_depth()
    {
        var camera = NewCamera();
        camera.Orthographic = true;
        camera.OrthographicSize = 3f;
        // Half the height is 3 and the aspect 2 makes half the width 6, so (6, 3) is the corner at
        // either depth.
        Near(new Vector3(800f, 400f, 1f), camera.WorldToScreenPoint(new Vector3(6f, 3f, 1f)));
        Near(new Vector3(800f, 400f, 50f), camera.WorldToScreenPoint(new Vector3(6f, 3f, 50f)));
        var ray = camera.ScreenPointToRay(new Vector3(0f, 0f, 0f));
        Near(new Vector3(-6f, -3f, camera.NearClipPlane), ray.Origin);
        Near(Vector3.UnitZ, ray.Direction);
    }

    [Fact]
    public void Rays_start_on_the_near_plane_and_pass_through_the_screen_point()
    {
        var camera = NewCamera();
        camera.Transform.Position = new Vector3(0f, 5f, 0f);
        var target = new Vector3(3f, 4f, 6f);
        var ray = camera.ScreenPointToRay(camera.WorldToScreenPoint(target));
        Assert.Equal(camera.NearClipPlane, camera.WorldToViewportPoint(ray.Origin).Z, 3);
        // The direction has length 1, so the dot product is the distance along the ray to the
        // point nearest the target; GetPoint meets the target only if the ray passes through it.
        var along = Vector3.Dot(target - ray.Origin, ray.Direction);
        Near(target, ray.GetPoint(along));
        Assert.Equal(1f, ray.Direction.Length(), 4);
    }

    [Fact]
    public void The_viewport_rect_and_a_target_texture_set_the_pixels()
    {
        var camera = NewCamera();
        camera.Rect = new Rect(0.5f, 0f, 0.5f, 0.5f);
        Assert.Equal(new Rect(400f, 0f, 400f, 200f), camera.PixelRect);
        Near(new Vector3(600f, 100f, 2f), camera.WorldToScreenPoint(new Vector3(0f, 0f, 2f)));
        Near(new Vector3(0.5f, 0.5f, 2f), camera.ScreenToViewportPoint(new Vector3(600f, 100f, 2f)));

        camera.TargetTexture = new RenderTexture(100, 50);
        Assert.Equal(new Rect(50f, 0f, 50f, 25f), camera.PixelRect);
        // This rect runs from -1 to 2 across and is cut to 0 to 1, which leaves the whole 100 by
        // 50 texture.
        camera.Rect = new Rect(-1f, 0f, 3f, 1f);
        Assert.Equal(new Rect(0f, 0f, 100f, 50f), camera.PixelRect);
    }

    [Fact]
    public void Layer_cull_distances_are_copied_and_zero_means_the_far_plane()
    {
        var camera = NewCamera();
        var distances = new float[32];
        distances[Layers.Avatar] = 20f;
        camera.LayerCullDistances = distances;
        distances[Layers.Avatar] = 1f;
        Assert.Equal(20f, camera.LayerCullDistances[Layers.Avatar]);
        camera.LayerCullDistances[Layers.Avatar] = 1f;
        Assert.Equal(20f, camera.LayerCullDistances[Layers.Avatar]);

        // Without the spherical option only the depth counts: 19 is under 20. With it the straight
        // distance counts, √(15² + 19²) ≈ 24.2, and the same point is out.
        Assert.True(camera.WithinCullDistance(Layers.Avatar, new Vector3(15f, 0f, 19f)));
        Assert.False(camera.WithinCullDistance(Layers.Avatar, new Vector3(0f, 0f, 21f)));
        camera.LayerCullSpherical = true;
        Assert.False(camera.WithinCullDistance(Layers.Avatar, new Vector3(15f, 0f, 19f)));
        Assert.True(camera.WithinCullDistance(Layers.Default, new Vector3(0f, 0f, 900f)));
    }
}
