using System.Numerics;
using BenchmarkDotNet.Attributes;
using Keel.Engine;
using Keel.Host.Characters;
using Keel.Host.Session;
using KeelEngine = Keel.Engine.Engine;

namespace Keel.Benchmarks.Characters;

/// <summary>
/// 300 characters that get a movement order every frame (a point ahead on their own circle), as
/// the game server's moves arrive: the registry queues them, hands them to the movers, and a
/// headless engine frame runs the movers (turn, step, ground ray). The floor moves 300 plain
/// transforms along the same circles with the same turn, step and ground ray, in one loop.
/// Results are per frame.
/// </summary>
[MemoryDiagnoser]
public class AvatarMoveBenchmark
{
    private const int Count = 300;
    private const float Frame = 1f / 30f;
    private const float Speed = 5f;
    private const float Radius = 12f;

    private KeelEngine _engine = null!;
    private CAvatarManager _manager = null!;
    private Transform[] _plain = null!;
    private float _angle;
    private int _mapMask;

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        _engine = new KeelEngine();
        _ = new HostSession();
        var floor = new GameObject("floor") { Layer = Layers.Map };
        floor.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        floor.Transform.Position = new Vector3(0f, 0.5f, 0f);
        _mapMask = Layers.GetMask("Map");
        _manager = CAvatarManager.GetInstance();
        _plain = new Transform[Count];
        for (var i = 0; i < Count; i++)
        {
            var avatar = new GameObject("ava").AddComponent<CAvatar>();
            avatar.animationMotion.listAnimation.Add(new CAnimationUnit { m_strName = "run", wrapMode = WrapMode.Loop });
            avatar.animationMotion.OnAwake();
            avatar.moveMotion.runSpeed = Speed;
            avatar.Transform.Position = Start(i);
            _manager.RegisterAvatar((ulong)i + 1, avatar);
            _plain[i] = new GameObject("plain").Transform;
            _plain[i].Position = Start(i);
        }
        _manager.SetMyself(_manager.GetCAvatar(1));
        Keel.Engine.Physics.SyncTransforms();
        for (var i = 0; i < 60; i++) AvatarFrame();
        for (var i = 0; i < 60; i++) PlainFrame();
    }

    private static Vector3 Start(int i) => Ahead(i, 0f);

    private static Vector3 Ahead(int i, float angle)
    {
        var a = angle + i * (MathF.Tau / Count);
        return new Vector3(MathF.Cos(a) * Radius, 1f, MathF.Sin(a) * Radius);
    }

    [Benchmark(Baseline = true)]
    public void PlainFrame()
    {
        _angle += 0.05f;
        var step = Frame * Speed;
        for (var i = 0; i < _plain.Length; i++)
        {
            var transform = _plain[i];
            var target = Ahead(i, _angle);
            var position = transform.Position;
            var direction = Vector3.Normalize(target - position);
            var next = position + direction * step;
            if (Keel.Engine.Physics.Raycast(new Vector3(next.X, 100f, next.Z), -Vector3.UnitY, out var hit, 100f, _mapMask)) next.Y = hit.Point.Y;
            transform.Position = next;
            var heading = EulerAngles.ToQuaternion(0f, MathF.Atan2(direction.X, direction.Z) * (180f / MathF.PI), 0f);
            transform.Rotation = Quaternion.Slerp(transform.Rotation, heading, 8f * Frame);
        }
    }

    [Benchmark]
    public void AvatarFrame()
    {
        _angle += 0.05f;
        for (var i = 0; i < Count; i++)
        {
            var target = Ahead(i, _angle);
            _manager.MoveAvatar((ulong)i + 1, target.X, target.Z, "run");
        }
        _manager.OnUpdate();
        _engine.Step(Frame);
        _manager.OnLateUpdate();
    }
}
