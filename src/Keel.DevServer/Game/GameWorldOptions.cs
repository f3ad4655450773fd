namespace Keel.DevServer.Game;

/// <summary>How the dev world is laid out and paced.</summary>
public sealed class GameWorldOptions
{
    /// <summary>One step of the world: monsters think, characters walk, sight is updated.</summary>
    public TimeSpan TickPeriod { get; init; } = TimeSpan.FromMilliseconds(100);

    public int Monsters { get; init; } = 24;

    /// <summary>Players the server itself drives: they wander and fight monsters.</summary>
    public int ServerPlayers { get; init; } = 6;

    /// <summary>Villagers who stroll about the village centre, where players come in: a crowd to meet on arrival.</summary>
    public int Residents { get; init; } = 24;

    /// <summary>How far a player sees: characters nearer than this are spawned on its client.</summary>
    public float ViewRadius { get; init; } = 16f;

    public int Seed { get; init; } = 21;
}
