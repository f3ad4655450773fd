/*
 * Applies what one client sends to the shared world. The world calls Handle for each message
 * except heartbeats, with its lock held and its clock just refreshed, so the handlers use the
 * shared collections without locking. Handle checks the sequence number, reads the fields and
 * passes them on. A connection moves through stages: Login sets the account, ChooseRole the role,
 * and Enter the character that moves, attacks and chat need. A message that comes too early for
 * its stage changes nothing, and only a login gets a refusal back.
 */
using System.Numerics;
using Keel.Host.Net;

namespace Keel.DevServer.Game;

// What the players' clients send: login, role choice, entering, moves, attacks, chat, count checks.
public sealed partial class GameWorld
{
    private const int MaxChatLength = 200;
    private const int MaxAccountLength = 32;

    /// <summary>Seconds between two uses of each attack kind: the basic blow and the four skills.</summary>
    public static readonly float[] Cooldowns = [0.8f, 3f, 6f, 10f, 15f];

    /// <summary>How far each attack kind reaches, with room for the client's and the server's views to differ.</summary>
    private static readonly float[] Reach = [4f, 8f, 8f, 0f, 10f];

    private void Handle(PlayerLink link, ReceivedFrame frame)
    {
        var body = new CByteBuffer(frame.Body);
        link.Received++;
        try
        {
            // The sequence number comes before the message's own fields and must be read first.
            // The count starts at 0, so the first message should carry 1. A fault is counted but
            // the message is still handled, and the count restarts from what came: 1, 2, 4, 5
            // gives one fault, while 1, 3, 2, 4 gives three.
            var seq = body.ReadUInt();
            if (seq != link.LastClientSeq + 1) link.SequenceFaults++;
            link.LastClientSeq = seq;
            switch (frame.MessageId)
            {
                case GameProtocol.Login:
                    // C# evaluates arguments left to right, so their order here is the order of
                    // the fields in the body.
                    Login(link, body.ReadString(), body.ReadString());
                    break;
                case GameProtocol.ChooseRole:
                    ChooseRole(link, body.ReadULong());
                    break;
                case GameProtocol.EnterWorld:
                    Enter(link);
                    break;
                case GameProtocol.MoveReport:
                    MoveReported(link, body.ReadFloat(), body.ReadFloat(), body.ReadFloat());
                    break;
                case GameProtocol.Attack:
                    Attack(link, body.ReadULong(), body.ReadInt());
                    break;
                case GameProtocol.Chat:
                    Chat(link, body.ReadString());
                    break;
                case GameProtocol.CountsAsk:
                    // The received count already includes this question.
                    Send(link, GameProtocol.CountsAnswer, WorldMessages.CountsAnswer(link.Received, link.SequenceFaults));
                    break;
            }
        }
        catch (EndOfStreamException)
        {
            // A body shorter than its message needs: the message is dropped, the connection stays.
            link.Malformed++;
        }
    }

    /// <summary>
    /// A connection logs in once; a second attempt is refused and leaves the first account in
    /// place.
    /// </summary>
    private void Login(PlayerLink link, string account, string token)
    {
        if (link.Account is not null || !ValidAccount(account) || token.Length == 0)
        {
            Send(link, GameProtocol.LoginAnswer, WorldMessages.LoginAnswer(GameProtocol.LoginRefused, []));
            return;
        }
        link.Account = account;
        if (!_accounts.TryGetValue(account, out var roles))
        {
            // Role ids start at 1 and are unique across accounts. Enter builds character uids from
            // them, so the first account's roles become 1000001 and 1000002.
            roles = [new GameRole(++_nextRole, account + "·剑士", "warrior"), new GameRole(++_nextRole, account + "·游侠", "ranger")];
            _accounts[account] = roles;
        }
        Send(link, GameProtocol.LoginAnswer, WorldMessages.LoginAnswer(GameProtocol.LoginOk, roles));
    }

    /// <summary>
    /// Letters and digits of any script pass, tested one UTF-16 unit at a time: "ab_1" is valid, "a
    /// b" is not.
    /// </summary>
    private static bool ValidAccount(string account)
    {
        if (account.Length is 0 or > MaxAccountLength) return false;
        foreach (var c in account)
            if (!char.IsLetterOrDigit(c) && c is not '_' and not '-') return false;
        return true;
    }

    /// <summary>
    /// The choice may change until the player enters. An id that is not among the account's roles
    /// leaves the earlier choice standing.
    /// </summary>
    private void ChooseRole(PlayerLink link, ulong roleId)
    {
        if (link.Account is null || link.InWorld) return;
        foreach (var role in _accounts[link.Account])
            if (role.Id == roleId) link.Role = role;
    }

    private void Enter(PlayerLink link)
    {
        if (link.Role is not { } role || link.InWorld) return;
        var player = new WorldCharacter(PlayerUidBase + role.Id, GameProtocol.KindPlayer, "ava_hero", role.Name, Around(Vector2.Zero, 5f))
        {
            Link = link,
            Level = role.Level,
            MaxHp = PlayerHp,
            Hp = PlayerHp,
            Speed = 5f,
        };
        // Setting the character is what makes InWorld true, which stops a second Enter from adding
        // the player twice.
        link.Character = player;
        Add(player);
        _inWorld.Add(link);
        // The client learns of its own character before UpdateSight spawns the others around it.
        Send(link, GameProtocol.Entered, WorldMessages.Entered(player));
        UpdateSight(link);
    }

    private void MoveReported(PlayerLink link, float x, float y, float z)
    {
        if (link.Character is not { Dead: false } player || !float.IsFinite(x) || !float.IsFinite(z)) return;
        link.MoveReports++;
        // The map is flat: the vector's Y holds the client's z, and the height is dropped. A
        // report of x 55, z -10 is stored as (40, -10). Goal moves along with Position so that
        // UpdateSight sends no leftover move to a client that has just spawned this player.
        player.Position = player.Goal = Clamp(new Vector2(x, z));
        var body = WorldMessages.Move(player.Uid, player.Position);
        foreach (var other in _inWorld)
            if (other != link && other.Seen.Contains(player.Uid)) Send(other, GameProtocol.Move, body);
    }

    private void Attack(PlayerLink link, ulong targetUid, int kind)
    {
        // The range check guards the lookups below: ReadyAt, Reach, Cooldowns and SkillPower are
        // all indexed by kind and must keep the same length.
        if (link.Character is not { Dead: false } player || kind < 0 || kind >= Cooldowns.Length) return;
        if (_now < link.ReadyAt[kind]) return;
        if (kind == HealSkill)
        {
            link.ReadyAt[kind] = _now + Cooldowns[kind];
            // The heal ignores the target sent and gives 50 points, which Strike caps at MaxHp:
            // 170 becomes 200.
            Strike(player, player, PlayerHp / 4, GameProtocol.HitHeal);
            return;
        }
        // Players with a connection and residents can't be hit; monsters and the server's own
        // players can.
        if (!_byUid.TryGetValue(targetUid, out var target) || target.Dead || target.Removed || target == player || target.Kind == GameProtocol.KindNpc || target.Kind == GameProtocol.KindPlayer && target.Link is not null) return;
        if (Vector2.Distance(player.Position, target.Position) > Reach[kind]) return;
        // The cooldown starts only after the target and reach checks, so a rejected attack costs
        // nothing.
        link.ReadyAt[kind] = _now + Cooldowns[kind];
        var crit = _random.NextDouble() < 0.2;
        // The fraction is cut off: a roll of 15 with kind 2 gives 37, or 75 when critical.
        var amount = (int)(Range(12f, 20f) * SkillPower[kind] * (crit ? 2f : 1f));
        link.HitsDealt++;
        link.DamageDealt += amount;
        Strike(player, target, amount, crit ? GameProtocol.HitCrit : GameProtocol.HitNormal);
    }

    private void Chat(PlayerLink link, string text)
    {
        if (link.Character is not { } speaker || text.Length == 0) return;
        if (text.Length > MaxChatLength) text = text[..MaxChatLength];
        var body = WorldMessages.ChatLine("world", speaker.Name, text);
        // Chat ignores sight: everyone in the world gets the line, the speaker included.
        foreach (var other in _inWorld) Send(other, GameProtocol.ChatLine, body);
    }
}
