using System.Numerics;
using Keel.Host.Net;

namespace Keel.DevServer.Game;

/// <summary>
/// A small world on the dev game server: a client that says it enters gets a few characters
/// spawned around the village (a hero, boars and a horse), and then, every period, a move for
/// each of them along its own circle. The player's position reports are kept per connection.
/// Bodies use the client's buffer encoding (numbers little-endian, floats as the buffer writes them).
/// </summary>
public sealed class GameWorld : IDisposable
{
    /// <summary>Client to server, empty body: the player is in the world.</summary>
    public const uint EnterWorld = 20001;

    /// <summary>Client to server: the player's reported position, three floats.</summary>
    public const uint MoveReport = 20002;

    /// <summary>Server to client: uid (u64), kind (i32), asset name, x and z (i32).</summary>
    public const uint Spawn = 20010;

    /// <summary>Server to client: uid (u64), target x and z (floats).</summary>
    public const uint Move = 20011;

    public sealed record Resident(ulong Uid, int Kind, string Asset, Vector2 Home, float Radius);

    private readonly GameServer _server;
    private readonly TimeSpan _period;
    private readonly Thread _thread;
    private readonly Dictionary<GameConnection, Visitor> _visitors = new();
    private volatile bool _stopped;
    private int _tick;

    private sealed class Visitor
    {
        public int FramesSeen;
        public bool Entered;
        public readonly List<Vector3> Reports = new();
    }

    public GameWorld(GameServer server, TimeSpan? period = null)
    {
        _server = server;
        _period = period ?? TimeSpan.FromMilliseconds(500);
        _thread = new Thread(Run) { IsBackground = true, Name = "GameWorld" };
        _thread.Start();
    }

    public IReadOnlyList<Resident> Residents { get; } =
    [
        new(1001, 1, "ava_hero", new Vector2(-6f, 4f), 3f),
        new(1002, 2, "ava_mon_boar", new Vector2(6f, 6f), 2.5f),
        new(1003, 2, "ava_mon_boar", new Vector2(8f, -4f), 2f),
        new(1004, 3, "ava_mount_horse", new Vector2(-4f, -6f), 1.5f),
    ];

    /// <summary>The positions a connection's player reported, in order.</summary>
    public IReadOnlyList<Vector3> ReportsOf(GameConnection connection)
    {
        lock (_visitors) return _visitors.TryGetValue(connection, out var visitor) ? visitor.Reports.ToArray() : [];
    }

    private void Run()
    {
        while (!_stopped)
        {
            Thread.Sleep(_period);
            _tick++;
            foreach (var connection in _server.Connections)
            {
                if (connection.PeerClosed) continue;
                try
                {
                    Serve(connection);
                }
                catch (Exception e) when (e is System.Net.Sockets.SocketException or ObjectDisposedException)
                {
                    // The client went away between the check and the send.
                }
            }
        }
    }

    private void Serve(GameConnection connection)
    {
        Visitor visitor;
        var enteredNow = false;
        lock (_visitors)
        {
            if (!_visitors.TryGetValue(connection, out visitor!)) _visitors[connection] = visitor = new Visitor();
            var frames = connection.Frames;
            for (; visitor.FramesSeen < frames.Count; visitor.FramesSeen++)
            {
                var frame = frames[visitor.FramesSeen];
                if (frame.MessageId == EnterWorld && !visitor.Entered) visitor.Entered = enteredNow = true;
                else if (frame.MessageId == MoveReport && frame.Body.Length >= 12)
                {
                    var body = new CByteBuffer(frame.Body);
                    visitor.Reports.Add(new Vector3(body.ReadFloat(), body.ReadFloat(), body.ReadFloat()));
                }
            }
            if (!visitor.Entered) return;
        }
        if (enteredNow)
            foreach (var resident in Residents) connection.SendMessage(Spawn, SpawnBody(resident));
        foreach (var resident in Residents) connection.SendMessage(Move, MoveBody(resident, _tick));
    }

    private static byte[] SpawnBody(Resident resident)
    {
        var body = new CByteBuffer();
        body.WriteULong(resident.Uid);
        body.WriteInt(resident.Kind);
        body.WriteString(resident.Asset);
        body.WriteInt((int)resident.Home.X);
        body.WriteInt((int)resident.Home.Y);
        return body.ToBytes();
    }

    /// <summary>Each resident walks its circle, a sixth of it per tick, starting at its own angle.</summary>
    private static byte[] MoveBody(Resident resident, int tick)
    {
        var angle = tick * (MathF.Tau / 6f) + resident.Uid;
        var body = new CByteBuffer();
        body.WriteULong(resident.Uid);
        body.WriteFloat(resident.Home.X + MathF.Cos(angle) * resident.Radius);
        body.WriteFloat(resident.Home.Y + MathF.Sin(angle) * resident.Radius);
        return body.ToBytes();
    }

    public void Dispose()
    {
        _stopped = true;
        _thread.Join(TimeSpan.FromSeconds(2));
    }
}
