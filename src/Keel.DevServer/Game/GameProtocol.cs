namespace Keel.DevServer.Game;

/// <summary>
/// Message ids of the sample game's own protocol on the frame format (see README.md beside this
/// file for every body). Every body the client sends starts with its own sequence number (u32,
/// 1 the first); every message the server sends carries its sequence number in the frame
/// header's serial field.
/// </summary>
public static class GameProtocol
{
    // Client to server.
    public const uint Login = 21001;
    public const uint ChooseRole = 21002;
    public const uint EnterWorld = 21003;
    public const uint MoveReport = 21010;
    public const uint Attack = 21020;
    public const uint Chat = 21030;
    public const uint CountsAsk = 21090;

    // Server to client.
    public const uint LoginAnswer = 22001;
    public const uint Entered = 22003;
    public const uint Spawn = 22010;
    public const uint Move = 22011;
    public const uint Gone = 22012;
    public const uint Hit = 22020;
    public const uint Died = 22021;
    public const uint Respawn = 22022;
    public const uint Loot = 22023;
    public const uint LevelUp = 22024;
    public const uint ChatLine = 22030;
    public const uint CountsAnswer = 22090;

    /// <summary>The connection monitor's keep-alive: empty, unnumbered, never counted.</summary>
    public const uint Heartbeat = 327701;

    // Login answer results.
    public const int LoginOk = 0;
    public const int LoginRefused = 1;

    // Character kinds, as the client's avatar types.
    public const int KindPlayer = 1;
    public const int KindMonster = 2;
    public const int KindNpc = 3;

    // Kinds of a hit.
    public const int HitNormal = 0;
    public const int HitCrit = 1;
    public const int HitHeal = 2;
}
