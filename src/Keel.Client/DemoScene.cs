using System.Numerics;
using Keel.Engine;

namespace Keel.Client;

/// <summary>The scene the client shows until the start-up chain takes over: a ground, a few shapes, a camera and the overlay.</summary>
internal static class DemoScene
{
    public static void Build()
    {
        var camera = new GameObject(Camera.MainCameraName) { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().FieldOfView = 55f;
        camera.Transform.Position = new Vector3(0f, 5f, -11f);
        camera.Transform.LookAt(new Vector3(0f, 0.8f, 0f));
        camera.AddComponent<FrameRateLabel>();

        AddShape("Ground", MeshPrimitives.Plane(40f, 40f, 8), new Color(0.36f, 0.5f, 0.3f), Vector3.Zero);
        AddShape("Cube", MeshPrimitives.Cube(1.5f), new Color(0.85f, 0.25f, 0.2f), new Vector3(-3f, 0.75f, 0f))
            .AddComponent<Spinner>();
        AddShape("Sphere", MeshPrimitives.Sphere(1f), new Color(0.25f, 0.45f, 0.9f), new Vector3(0f, 1f, 1.5f));
        var cylinder = AddShape("Cylinder", MeshPrimitives.Cylinder(0.6f, 2f), new Color(0.95f, 0.8f, 0.25f), new Vector3(3f, 1f, 0f));
        var spinner = cylinder.AddComponent<Spinner>();
        spinner.Axis = Vector3.UnitZ;
        spinner.DegreesPerSecond = 30f;
        for (var i = 0; i < 5; i++)
        {
            var angle = i * MathF.Tau / 5f;
            AddShape($"Pillar {i}", MeshPrimitives.Box(new Vector3(0.5f, 3f, 0.5f)), new Color(0.7f, 0.7f, 0.75f),
                new Vector3(MathF.Sin(angle) * 8f, 1.5f, 6f + MathF.Cos(angle) * 4f));
        }
    }

    private static GameObject AddShape(string name, Mesh mesh, Color color, Vector3 position)
    {
        var shape = new GameObject(name);
        shape.Transform.Position = position;
        shape.AddComponent<MeshFilter>().SharedMesh = mesh;
        shape.AddComponent<MeshRenderer>().SharedMaterial = new Material(name, color);
        return shape;
    }
}
