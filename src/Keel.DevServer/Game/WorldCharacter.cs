using System.Numerics;

namespace Keel.DevServer.Game;

/// <summary>One character on the map: a connected player, a player the server drives, or a monster.</summary>
public sealed class WorldCharacter
{
    public WorldCharacter(ulong uid, int kind, string asset, string name, Vector2 home)
    {
        Uid = uid;
        Kind = kind;
        Asset = asset;
        Name = name;
        Home = home;
        Position = home;
        Goal = home;
    }

    public ulong Uid { get; }

    public int Kind { get; }

    public string Asset { get; }

    public string Name { get; }

    public Vector2 Home { get; }

    public int Level { get; set; } = 1;

    public int Hp { get; set; }

    public int MaxHp { get; set; }

    public Vector2 Position { get; set; }

    /// <summary>Where it is heading; the last move told to the clients.</summary>
    public Vector2 Goal { get; set; }

    public float Speed { get; set; } = 3f;

    public bool Dead => Hp <= 0;

    /// <summary>Whom it fights; 0 for no one.</summary>
    public ulong Target { get; set; }

    /// <summary>World time (seconds) of its next blow, next wander, next respawn.</summary>
    public double NextAction { get; set; }

    /// <summary>World time at which a dead character leaves the map (monsters) and comes back.</summary>
    public double GoneAt { get; set; }

    public double BackAt { get; set; }

    public bool Removed { get; set; }

    /// <summary>World time of the last move told to the clients.</summary>
    public double MoveToldAt { get; set; }

    /// <summary>For a connected player: its connection's state.</summary>
    public PlayerLink? Link { get; init; }
}
