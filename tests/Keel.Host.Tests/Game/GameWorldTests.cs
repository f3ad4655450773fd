/*
 * Runs the game world on a loopback server and checks it from outside, through the messages that
 * socket clients receive. The constructor starts a world of eight monsters and no other
 * inhabitants on a 20 ms tick. Each test makes its clients through one helper, enters them with an
 * account and then waits for frames, since world and clients run on their own threads. Message
 * bodies have no field names, so the tests must read fields in the order they were written. Some
 * results are also compared with the world's own report on the account.
 */
using System.Numerics;
using Keel.DevServer.Game;
using Keel.Host.Net;

namespace Keel.Host.Tests.Game;

/// <summary>The dev game world over loopback, as bare clients see it: accounts and roles, sight, combat, chat and the counts.</summary>
public sealed class GameWorldTests : IDisposable
{
    private readonly GameServer _server = new();
    private readonly GameWorld _world;
    private readonly List<WorldClient> _clients = new();

    public GameWorldTests()
    {
        _world = new GameWorld(_server, new GameWorldOptions { TickPeriod = TimeSpan.FromMilliseconds(20), Monsters = 8, ServerPlayers = 0, Residents = 0, ViewRadius = 200 });
    }

    public void Dispose()
    {
        // Clients close first, then the world, and the server it was built on goes last.
        foreach (var client in _clients) client.Dispose();
        _world.Dispose();
        _server.Dispose();
    }

    private WorldClient Client()
    {
        // Registered for Dispose at once, so the socket is closed even when an assertion fails
        // halfway through a test.
        var client = new WorldClient(_server);
        _clients.Add(client);
        return client;
    }

    private static (ulong Uid, Vector2 At) FirstMonster(WorldClient client)
    {
        // WaitFor gives the latest match, so this is the newest Spawn in the first snapshot that
        // has one, not necessarily the first sent. The kind check fails the test if that Spawn
        // belongs to a player.
        var spawn = new CByteBuffer(client.WaitFor(GameProtocol.Spawn).Body);
        var uid = spawn.ReadULong();
        Assert.Equal(GameProtocol.KindMonster, spawn.ReadInt());
        // Two texts and a number stand between the kind and the position; they must be read to
        // move the buffer on to the two floats.
        spawn.ReadString();
        spawn.ReadString();
        spawn.ReadInt();
        return (uid, new Vector2(spawn.ReadFloat(), spawn.ReadFloat()));
    }

    [Fact]
    public void An_account_gets_two_roles_kept_across_logins_and_entering_spawns_what_the_player_sees()
    {
        var first = Client();
        var roles = first.Enter("ann");
        Assert.Equal(0, roles.ReadInt());
        Assert.Equal(2, roles.ReadInt());
        var firstRole = roles.ReadULong();
        Assert.Equal("ann·剑士", roles.ReadString());
        // The count must be exactly eight, one Spawn per monster, so this wait has to finish
        // before the second client enters and adds a player's Spawn.
        first.WaitUntil(f => f.Count(m => m.MessageId == GameProtocol.Spawn) == 8 ? f : null);

        var again = Client();
        var answer = again.Enter("ann");
        // Steps over the result code and the role count to reach the first role's id, which must
        // equal the one from the first login.
        answer.ReadInt();
        answer.ReadInt();
        Assert.Equal(firstRole, answer.ReadULong());
        // Each sees the other come into the world.
        first.WaitFor(GameProtocol.Spawn, b => b.ReadULong() == GameWorld.PlayerUidBase + firstRole && b.ReadInt() == GameProtocol.KindPlayer);

        var report = _world.ReportOf("ann")!;
        Assert.Equal(("ann·剑士", true, 0L), (report.Role, report.InWorld, report.SequenceFaults));
        // The serial numbers of the server's messages run 1, 2, 3, ...
        var serials = first.Received.Select(m => m.SerialNo).ToList();
        // With three messages received the expected list is 1, 2, 3, so a lost, repeated or
        // reordered message fails here.
        Assert.Equal(Enumerable.Range(1, serials.Count).Select(i => (uint)i), serials);
    }

    [Theory]
    [InlineData("", "token")]
    [InlineData("a b", "token")]
    [InlineData("ann", "")]
    public void A_login_with_a_bad_account_or_no_token_is_refused(string account, string token)
    {
        var client = Client();
        // Sends the login by hand, because Enter goes on to choose a role and would wait for an
        // Entered message that a refused client doesn't get.
        client.Send(GameProtocol.Login, b => { b.WriteString(account); b.WriteString(token); });
        Assert.Equal(GameProtocol.LoginRefused, new CByteBuffer(client.WaitFor(GameProtocol.LoginAnswer).Body).ReadInt());
    }

    [Fact]
    public void Attacks_on_a_monster_hit_it_until_it_dies_and_drops_loot_and_it_fights_back_when_the_player_walks_up()
    {
        var client = Client();
        client.Enter("bea");
        var (uid, at) = FirstMonster(client);
        // Walk up to it: it chases and strikes the player.
        client.Send(GameProtocol.MoveReport, b => { b.WriteFloat(at.X); b.WriteFloat(0); b.WriteFloat(at.Y); });
        // A Hit starts with the uid of the one struck. Only player uids lie above PlayerUidBase,
        // so this skips blows on monsters; the next fields are the striker's uid and the damage.
        var blow = new CByteBuffer(client.WaitFor(GameProtocol.Hit, b => b.ReadULong() > GameWorld.PlayerUidBase).Body);
        blow.ReadULong();
        Assert.True(blow.ReadULong() >= 5001);
        Assert.InRange(blow.ReadInt(), 4, 8);

        // The search function also drives the fight: each round without a Died message for this
        // monster steps onto its current position and attacks again, about every 100 ms, for up to
        // 30 seconds.
        var died = client.WaitUntil(frames =>
        {
            if (frames.Any(f => f.MessageId == GameProtocol.Died && new CByteBuffer(f.Body).ReadULong() == uid)) return (object)true;
            var monster = _world.CharacterOf(uid)!;
            client.Send(GameProtocol.MoveReport, b => { b.WriteFloat(monster.Position.X); b.WriteFloat(0); b.WriteFloat(monster.Position.Y); });
            client.Send(GameProtocol.Attack, b => { b.WriteULong(uid); b.WriteInt(0); });
            Thread.Sleep(100);
            return null;
        }, 30);
        Assert.NotNull(died);
        // Bea is the only player here, so each Hit whose first uid is the monster's is hers, and
        // their number must equal HitsDealt in the report.
        var hits = client.Received.Where(f => f.MessageId == GameProtocol.Hit).Select(f => new CByteBuffer(f.Body)).Where(b => b.ReadULong() == uid).ToList();
        Assert.NotEmpty(hits);
        client.WaitFor(GameProtocol.Loot);
        var report = _world.ReportOf("bea")!;
        Assert.Equal(1, report.Kills);
        Assert.Equal(hits.Count, report.HitsDealt);
        // Blows faster than the basic pause were refused, not counted.
        Assert.True(report.Received > report.HitsDealt);
    }

    [Fact]
    public void Chat_reaches_every_player_and_the_counts_answer_tells_what_arrived_and_what_was_out_of_sequence()
    {
        var ann = Client();
        ann.Enter("ann");
        var bob = Client();
        bob.Enter("bob");
        ann.Send(GameProtocol.Chat, b => b.WriteString("hello"));
        var line = new CByteBuffer(bob.WaitFor(GameProtocol.ChatLine).Body);
        // Tuple elements are evaluated from left to right, so the three reads follow the order of
        // the fields in the body.
        Assert.Equal(("world", "ann·剑士", "hello"), (line.ReadString(), line.ReadString(), line.ReadString()));
        ann.WaitFor(GameProtocol.ChatLine);

        // Bob sent 1, 2, 3 to enter; 6 after 3 is one fault, and each of the five messages counts as received.
        bob.Send(GameProtocol.Chat, b => b.WriteString("skip"), seq: 6);
        // The explicit 6 became the client's latest number, so this message goes out as 7 and adds
        // no second fault; it is itself the fifth message counted.
        bob.Send(GameProtocol.CountsAsk);
        var counts = new CByteBuffer(bob.WaitFor(GameProtocol.CountsAnswer).Body);
        Assert.Equal((5L, 1L), (counts.ReadLong(), counts.ReadLong()));
    }

    [Fact]
    public void A_player_who_leaves_is_gone_for_the_others()
    {
        var ann = Client();
        ann.Enter("ann");
        var bob = Client();
        bob.Enter("bob");
        // FirstOrDefault gives 0 while no player has appeared, which is turned into null to keep
        // waiting. The uid is boxed because WaitUntil would take a plain 0 for an answer.
        var bobUid = ann.WaitUntil(f => f.Where(m => m.MessageId == GameProtocol.Spawn).Select(m => new CByteBuffer(m.Body).ReadULong()).FirstOrDefault(u => u > GameWorld.PlayerUidBase) is var u and > 0 ? (object)u : null);
        bob.Dispose();
        ann.WaitFor(GameProtocol.Gone, b => b.ReadULong() == (ulong)bobUid);
    }
}
