/*
 * Builds the body of each message the world sends. Every method fills a new buffer and returns its
 * bytes, which GameWorld hands to Send or Broadcast together with the message id. No field names
 * are written, so the order and type of the writes are the format: a change here needs the same
 * change in the client's reader. The methods keep no state and read characters as they stand, so
 * callers must update a character before building its message.
 */
using System.Numerics;
using Keel.Host.Net;

namespace Keel.DevServer.Game;

/// <summary>The bodies the world sends, in the client's buffer encoding (see README.md beside this file).</summary>
public static class WorldMessages
{
    /// <summary>
    /// The count goes before the roles so the reader knows how many follow; a refused login sends
    /// the result and a count of 0.
    /// </summary>
    public static byte[] LoginAnswer(int result, IReadOnlyList<GameRole> roles)
    {
        var body = new CByteBuffer();
        body.WriteInt(result);
        body.WriteInt(roles.Count);
        foreach (var role in roles)
        {
            body.WriteULong(role.Id);
            body.WriteString(role.Name);
            body.WriteString(role.Job);
            body.WriteInt(role.Level);
        }
        return body.ToBytes();
    }

    public static byte[] Entered(WorldCharacter player)
    {
        var body = new CByteBuffer();
        body.WriteULong(player.Uid);
        body.WriteString(player.Name);
        WritePoint(body, player.Position);
        body.WriteInt(player.Hp);
        body.WriteInt(player.MaxHp);
        body.WriteInt(player.Level);
        return body.ToBytes();
    }

    /// <summary>
    /// Position is where the character stands now. UpdateSight sends a Move after this if it is
    /// walking.
    /// </summary>
    public static byte[] Spawn(WorldCharacter character)
    {
        var body = new CByteBuffer();
        body.WriteULong(character.Uid);
        body.WriteInt(character.Kind);
        body.WriteString(character.Asset);
        body.WriteString(character.Name);
        body.WriteInt(character.Level);
        WritePoint(body, character.Position);
        body.WriteInt(character.Hp);
        body.WriteInt(character.MaxHp);
        return body.ToBytes();
    }

    /// <summary>
    /// Carries the goal but no speed. For a connected player the goal is the position it has just
    /// reported.
    /// </summary>
    public static byte[] Move(ulong uid, Vector2 goal)
    {
        var body = new CByteBuffer();
        body.WriteULong(uid);
        WritePoint(body, goal);
        return body.ToBytes();
    }

    public static byte[] Gone(ulong uid)
    {
        var body = new CByteBuffer();
        body.WriteULong(uid);
        return body.ToBytes();
    }

    /// <summary>
    /// The amount is the full blow and hpLeft the health after limits: 37 against 10 health is sent
    /// as 37 with 0 left, and a heal of 50 at 180 as 50 with 200 left.
    /// </summary>
    public static byte[] Hit(ulong target, ulong attacker, int amount, int kind, int hpLeft)
    {
        var body = new CByteBuffer();
        body.WriteULong(target);
        body.WriteULong(attacker);
        body.WriteInt(amount);
        body.WriteInt(kind);
        body.WriteInt(hpLeft);
        return body.ToBytes();
    }

    public static byte[] Died(ulong uid, ulong killer)
    {
        var body = new CByteBuffer();
        body.WriteULong(uid);
        body.WriteULong(killer);
        return body.ToBytes();
    }

    /// <summary>
    /// Built after ComeBack has restored health and position, as both are read here.
    /// </summary>
    public static byte[] Respawn(WorldCharacter character)
    {
        var body = new CByteBuffer();
        body.WriteULong(character.Uid);
        WritePoint(body, character.Position);
        body.WriteInt(character.Hp);
        return body.ToBytes();
    }

    /// <summary>
    /// Sends the level reached, not the number gained.
    /// </summary>
    public static byte[] LevelUp(ulong uid, int level)
    {
        var body = new CByteBuffer();
        body.WriteULong(uid);
        body.WriteInt(level);
        return body.ToBytes();
    }

    /// <summary>
    /// Loot ids count up from 1 as monsters die.
    /// </summary>
    public static byte[] Loot(ulong lootId, Vector2 at, string item)
    {
        var body = new CByteBuffer();
        body.WriteULong(lootId);
        WritePoint(body, at);
        body.WriteString(item);
        return body.ToBytes();
    }

    public static byte[] ChatLine(string channel, string speaker, string text)
    {
        var body = new CByteBuffer();
        body.WriteString(channel);
        body.WriteString(speaker);
        body.WriteString(text);
        return body.ToBytes();
    }

    public static byte[] CountsAnswer(long received, long sequenceFaults)
    {
        var body = new CByteBuffer();
        body.WriteLong(received);
        body.WriteLong(sequenceFaults);
        return body.ToBytes();
    }

    /// <summary>
    /// Two floats, the second being the map's z; height is not sent.
    /// </summary>
    private static void WritePoint(CByteBuffer body, Vector2 point)
    {
        body.WriteFloat(point.X);
        body.WriteFloat(point.Y);
    }
}
