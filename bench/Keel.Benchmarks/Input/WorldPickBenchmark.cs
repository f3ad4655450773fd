using System.Numerics;
using BenchmarkDotNet.Attributes;
using Keel.Engine;
using Keel.Host.Characters;
using Keel.Host.Input;
using KeelEngine = Keel.Engine.Engine;

namespace Keel.Benchmarks;

/// <summary>
/// The pick of one tap in the sample world (its terrain of 8,192 triangles and its props) with 300
/// characters standing on it: the click forwarder's ray from the main camera through the tap, and
/// the character it hit, against the floor of the same ray tested against every character's
/// capsule and every terrain triangle in a plain loop. Results are per tap, over 1,000 taps.
/// </summary>
[MemoryDiagnoser]
public class WorldPickBenchmark
{
    private const int TapCount = 1000;
    private const int Characters = 300;
    private const float Radius = 0.4f, Height = 1.8f, PickDistance = 100f;

    private KeelEngine _engine = null!;
    private Camera _camera = null!;
    private Vector2[] _taps = null!;
    private Vector3[] _triangles = null!;
    private Vector3[] _feet = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        _engine = new KeelEngine();
        _ = new Keel.Host.Session.HostSession();
        SampleWorld.Load();
        var terrain = GameObject.Find("terrain")!.GetComponent<MeshCollider>()!;
        var mesh = terrain.Tree!.Mesh;
        _triangles = new Vector3[mesh.Triangles.Length];
        // The terrain sits at the origin unturned, so its mesh space is world space.
        for (var i = 0; i < _triangles.Length; i++) _triangles[i] = mesh.Vertices[mesh.Triangles[i]];

        var random = new Random(11);
        _feet = new Vector3[Characters];
        for (var i = 0; i < Characters; i++)
        {
            var x = 4f + (float)random.NextDouble() * (SampleWorld.Size - 8f);
            var z = 4f + (float)random.NextDouble() * (SampleWorld.Size - 8f);
            Keel.Engine.Physics.Raycast(new Vector3(x, 50f, z), -Vector3.UnitY, out var ground, 100f, Layers.GetMask("Map"));
            var avatar = new GameObject("avatar_" + i) { Layer = Layers.Avatar }.AddComponent<CAvatar>();
            avatar.avatarUid = (ulong)(1000 + i);
            avatar.Transform.Position = ground.Point;
            avatar.InitCapsuleController(0);
            avatar.SetAvatarCapsuleData(Height / 2f, Height, Radius, Radius);
            _feet[i] = ground.Point;
        }

        var eye = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        _camera = eye.AddComponent<Camera>();
        _camera.FieldOfView = 55f;
        eye.Transform.Position = new Vector3(32f, 14f, 6f);
        eye.Transform.LookAt(new Vector3(32f, 0f, 30f));
        _taps = new Vector2[TapCount];
        for (var i = 0; i < TapCount; i++) _taps[i] = new Vector2((float)random.NextDouble() * 1280f, (float)random.NextDouble() * 480f);
        _engine.Step(0.02f);
        Keel.Engine.Physics.SyncTransforms();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = TapCount)]
    public ulong EveryShapeInALoop()
    {
        ulong picked = 0;
        foreach (var tap in _taps)
        {
            var ray = _camera.ScreenPointToRay(new Vector3(tap, 0f));
            var best = PickDistance;
            var who = 0;
            for (var c = 0; c < _feet.Length; c++)
            {
                var feet = _feet[c];
                if (ShapeMath.RayCapsule(ray.Origin, ray.Direction, feet + new Vector3(0f, Radius, 0f), feet + new Vector3(0f, Height - Radius, 0f), Radius, out var t, out _) && t < best)
                {
                    best = t;
                    who = 1000 + c;
                }
            }
            for (var t = 0; t < _triangles.Length; t += 3)
                if (ShapeMath.RayTriangle(ray.Origin, ray.Direction, _triangles[t], _triangles[t + 1], _triangles[t + 2], out var d, out _, out _) && d < best)
                {
                    best = d;
                    who = 0;
                }
            picked += (ulong)who;
        }
        return picked;
    }

    [Benchmark(OperationsPerInvoke = TapCount)]
    public ulong WorldPick()
    {
        ulong picked = 0;
        foreach (var tap in _taps)
            if (WorldPicker.Pick(tap, PickDistance, out var hit) && hit.Collider!.GameObject.GetComponentInParent<CAvatar>() is { } avatar)
                picked += avatar.avatarUid;
        return picked;
    }
}
