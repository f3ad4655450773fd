using System.Diagnostics;
using System.Numerics;

namespace Keel.DevServer.Game;

/// <summary>
/// The dev game server's world: accounts and their roles, one map with monster camps that wander,
/// chase and fight, players driven by the server, and the connected players, who report where
/// they walk, attack, die, respawn and chat. Everything happens under one lock, on the
/// connections' receive threads (messages, in order) and on the world's own thread (the steps).
/// </summary>
public sealed partial class GameWorld : IDisposable
{
    /// <summary>Half the side of the square map, centred on the origin.</summary>
    public const float MapHalf = 40f;

    private readonly object _lock = new();
    private readonly GameServer _server;
    private readonly GameWorldOptions _options;
    private readonly Random _random;
    private readonly Dictionary<GameConnection, PlayerLink> _links = new();
    private readonly List<PlayerLink> _inWorld = new();
    private readonly Dictionary<string, List<GameRole>> _accounts = new(StringComparer.Ordinal);
    private readonly Dictionary<ulong, WorldCharacter> _byUid = new();
    private readonly List<WorldCharacter> _characters = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Thread _thread;
    private volatile bool _stopped;
    private ulong _nextRole;
    private ulong _nextLoot;
    private double _now;

    public GameWorld(GameServer server, GameWorldOptions? options = null)
    {
        _server = server;
        _options = options ?? new GameWorldOptions();
        _random = new Random(_options.Seed);
        PlaceMonsters();
        PlaceServerPlayers();
        PlaceResidents();
        server.Serve(Receive, Ended);
        _thread = new Thread(Run) { IsBackground = true, Name = "GameWorld" };
        _thread.Start();
    }

    /// <summary>First uid of connected players' characters: the role id is added to it.</summary>
    public const ulong PlayerUidBase = 1_000_000;

    public GameServer Server => _server;

    /// <summary>What the world knows of an account's latest connection; null when it never logged in.</summary>
    public PlayerReport? ReportOf(string account)
    {
        lock (_lock)
        {
            PlayerLink? latest = null;
            foreach (var link in _links.Values)
                if (link.Account == account) latest = link;
            return latest is null ? null : Report(latest);
        }
    }

    /// <summary>Every connection's report, oldest first.</summary>
    public IReadOnlyList<PlayerReport> Reports()
    {
        lock (_lock)
        {
            var reports = new List<PlayerReport>(_links.Count);
            foreach (var link in _links.Values) reports.Add(Report(link));
            return reports;
        }
    }

    /// <summary>A character on the map as it stands now, or null.</summary>
    public CharacterReport? CharacterOf(ulong uid)
    {
        lock (_lock)
            return _byUid.TryGetValue(uid, out var c) ? new CharacterReport(c.Uid, c.Kind, c.Name, c.Position, c.Hp, c.MaxHp, c.Removed) : null;
    }

    /// <summary>One line for the server's console: players, and messages in and out since it started.</summary>
    public string Summary()
    {
        lock (_lock)
        {
            long received = 0, sent = 0, faults = 0;
            foreach (var link in _links.Values)
            {
                received += link.Received;
                sent += link.Sent;
                faults += link.SequenceFaults;
            }
            return $"{_inWorld.Count} players in the world, {_links.Count} connections; {received} messages in, {sent} out, {faults} out of sequence.";
        }
    }

    private PlayerReport Report(PlayerLink link) => new(
        link.Account ?? "", link.Role?.Name, link.InWorld, link.Received, link.SequenceFaults, link.Sent,
        link.MoveReports, link.HitsDealt, link.DamageDealt, link.Role?.Kills ?? 0, link.Character?.Position ?? Vector2.Zero, link.Ended);

    private void Run()
    {
        var period = _options.TickPeriod;
        var last = _clock.Elapsed.TotalSeconds;
        while (!_stopped)
        {
            Thread.Sleep(period);
            lock (_lock)
            {
                _now = _clock.Elapsed.TotalSeconds;
                var dt = (float)Math.Min(_now - last, 0.5);
                last = _now;
                Step(dt);
            }
        }
    }

    private void Receive(GameConnection connection, ReceivedFrame frame)
    {
        if (frame.MessageId == GameProtocol.Heartbeat) return;
        lock (_lock)
        {
            _now = _clock.Elapsed.TotalSeconds;
            if (!_links.TryGetValue(connection, out var link)) _links[connection] = link = new PlayerLink(connection);
            Handle(link, frame);
        }
    }

    private void Ended(GameConnection connection)
    {
        lock (_lock)
        {
            if (!_links.TryGetValue(connection, out var link)) return;
            link.Ended = true;
            Leave(link);
        }
    }

    /// <summary>Sends to one player; a connection that broke meanwhile is left to its end notice.</summary>
    private static void Send(PlayerLink link, uint messageId, byte[] body)
    {
        if (link.Ended) return;
        try
        {
            link.Connection.SendNumbered(messageId, body);
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or ObjectDisposedException)
        {
            link.Ended = true;
        }
    }

    /// <summary>To every player who sees <paramref name="about"/>, and to its own player.</summary>
    private void Broadcast(WorldCharacter about, uint messageId, byte[] body)
    {
        foreach (var link in _inWorld)
            if (link.Character == about || link.Seen.Contains(about.Uid)) Send(link, messageId, body);
    }

    private float Range(float from, float to) => from + (float)_random.NextDouble() * (to - from);

    private Vector2 Around(Vector2 centre, float radius)
    {
        var angle = Range(0f, MathF.Tau);
        var distance = radius * MathF.Sqrt((float)_random.NextDouble());
        return Clamp(centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * distance);
    }

    private static Vector2 Clamp(Vector2 point) => Vector2.Clamp(point, new Vector2(-MapHalf), new Vector2(MapHalf));

    public void Dispose()
    {
        _stopped = true;
        _thread.Join(TimeSpan.FromSeconds(2));
    }
}
