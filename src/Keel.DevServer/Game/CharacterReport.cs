using System.Numerics;

namespace Keel.DevServer.Game;

/// <summary>A character on the map as the world has it at one moment.</summary>
public sealed record CharacterReport(ulong Uid, int Kind, string Name, Vector2 Position, int Hp, int MaxHp, bool Removed);
