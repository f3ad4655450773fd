using System.Numerics;

namespace Keel.DevServer.Game;

/// <summary>What the world saw of one connection: its account and role, and what came and went.</summary>
public sealed record PlayerReport(
    string Account, string? Role, bool InWorld, long Received, long SequenceFaults, long Sent,
    int MoveReports, int HitsDealt, long DamageDealt, int Kills, Vector2 Position, bool Ended);
