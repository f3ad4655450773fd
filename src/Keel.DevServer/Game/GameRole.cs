namespace Keel.DevServer.Game;

/// <summary>One role of an account: what the role choice lists, and its progress, kept while the server runs.</summary>
public sealed class GameRole(ulong id, string name, string job)
{
    public ulong Id { get; } = id;

    public string Name { get; } = name;

    public string Job { get; } = job;

    public int Level { get; set; } = 1;

    public int Kills { get; set; }
}
