namespace Keel.DevServer.Game;

/// <summary>
/// The world's view of one connection: who logged in, which role plays, what it can see, and the
/// counts that prove nothing was lost: the client's messages received (with the gaps and
/// reorders in their sequence numbers) and the messages sent to it.
/// </summary>
public sealed class PlayerLink(GameConnection connection)
{
    public GameConnection Connection { get; } = connection;

    public string? Account { get; set; }

    public GameRole? Role { get; set; }

    public WorldCharacter? Character { get; set; }

    public bool InWorld => Character is not null;

    /// <summary>Uids this player's client was told about (spawned and not gone).</summary>
    public HashSet<ulong> Seen { get; } = new();

    public long Received { get; set; }

    public uint LastClientSeq { get; set; }

    /// <summary>Client messages whose sequence number was not the one after the previous.</summary>
    public long SequenceFaults { get; set; }

    public long Sent => Connection.NumberedSent;

    public bool Ended { get; set; }

    public int MoveReports { get; set; }

    /// <summary>Messages dropped because their body was too short.</summary>
    public long Malformed { get; set; }

    public int HitsDealt { get; set; }

    public long DamageDealt { get; set; }

    /// <summary>World time before which each attack kind (0 the basic blow, 1–4 the skills) is still cooling down.</summary>
    public double[] ReadyAt { get; } = new double[5];
}
