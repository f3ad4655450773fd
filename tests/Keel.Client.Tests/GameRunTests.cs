using Keel.Engine;
using GameEngine = Keel.Engine.Engine;

namespace Keel.Client.Tests;

/// <summary>
/// The sample game played through by one headless client of the real start-up, against the game
/// server the client embeds: login, entering the world, walking, killing a monster and the damage
/// numbers of its hits, checked on the scripts' side and on the server's.
/// </summary>
public sealed class GameRunTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("keel-game-").FullName;
    private readonly GameEngine _engine = new();
    private readonly HostStart _start;

    public GameRunTests()
    {
        Log.EchoToConsole = false;
        _ = new Keel.Host.Session.HostSession();
        _engine.App.PersistentPath = Path.Combine(_folder, "main");
        _start = HostStart.Prepare(_engine, ClientOptions.Parse(["--headless"], out _)!);
    }

    public void Dispose()
    {
        _start.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void One_client_logs_in_enters_walks_kills_a_monster_and_sees_its_damage_numbers()
    {
        var world = _start.World!;
        using var client = new GameClient(_start, Path.Combine(_folder, "player"), "player1");
        var patience = TimeSpan.FromSeconds(90);
        client.WaitUntil("package.loaded['game.login'] ~= nil and require('game.login').sdk ~= nil and require('game.login').chosen ~= nil", patience);

        // Enter, as the button would.
        client.Lua("""
            seen = { hits = {}, died = {}, spawned = 0 }
            local bus = require 'game.bus'
            bus.On('AVATAR_SPAWN', function(avatar, info) seen.spawned = seen.spawned + 1 end)
            bus.On('AVATAR_HIT', function(uid, amount, kind, attacker) seen.hits[#seen.hits + 1] = { uid = uid, amount = amount, attacker = attacker } end)
            bus.On('AVATAR_DIED', function(uid) seen.died[uid] = true end)
            require('game.login').Enter()
            """);
        // The account's roles on the carousel: confirm the one in the middle, as its button or Return would.
        client.WaitUntil("require('game.ui.role_choice').Centred() ~= nil", patience);
        client.Lua("require('game.ui.role_choice').Confirm()");
        client.WaitUntil("require('game.world').hero ~= nil and seen.spawned > 3", patience);
        var server = world.ReportOf("player1")!;
        Assert.Equal(("player1·剑士", true), (server.Role, server.InWorld));

        client.Lua("require('game.avatars').WalkTo({ x = 2, y = 0, z = 2 })");
        var deadline = DateTime.UtcNow + patience;
        // Reported on the way, and where the player stopped once it stands (a character in the way may stop it short).
        client.WaitUntil("require('game.avatars').Player().moveMotion.IsMoveStop", patience);
        System.Numerics.Vector2 Stands() => client.Ask(() =>
        {
            var at = Keel.Host.Characters.CAvatarManager.GetInstance().GetMyself()!.Transform.Position;
            return new System.Numerics.Vector2(at.X, at.Z);
        });
        bool There() => System.Numerics.Vector2.Distance(world.ReportOf("player1")!.Position, Stands()) < 0.06f;
        while (!There() && DateTime.UtcNow < deadline) Thread.Sleep(20);
        Assert.True(There(), $"the server has the player at {world.ReportOf("player1")!.Position}, the client at {Stands()}");
        var from = new System.Numerics.Vector2(Convert.ToSingle(client.Lua("return require('game.world').player.x")), Convert.ToSingle(client.Lua("return require('game.world').player.z")));
        Assert.True(System.Numerics.Vector2.Distance(Stands(), from) > 0.5f || System.Numerics.Vector2.Distance(from, new(2f, 2f)) < 0.5f, "the player did not walk");
        Assert.True(world.ReportOf("player1")!.MoveReports >= 1);

        // A tap on the nearest monster: the player walks up and strikes until it falls. A traveller of
        // the server may take the kill; then the next monster is tapped.
        client.Lua("""
            local combat, bus = require 'game.combat', require 'game.bus'
            CTimer.GetInstance():Add(0, 500, function()
              if combat.kills == 0 and combat.target == nil then bus.Emit('AVATAR_TAP', combat.NearestMonster(1000)) end
            end)
            """);
        client.WaitUntil("require('game.combat').kills >= 1", patience);

        var player = Convert.ToUInt64(client.Lua("return require('game.avatars').playerUid"));
        var victim = Convert.ToUInt64(client.Lua("return require('game.combat').lastKill"));
        Assert.Equal(true, client.Lua($"return seen.died[{victim}]"));
        long Sum(string what, string filter) => Convert.ToInt64(client.Lua($"local n = 0 for _, h in ipairs(seen.hits) do if {filter} then n = n + {what} end end return n"));
        var onVictim = Sum("h.amount", $"h.uid == {victim} and h.attacker == {player}");
        Assert.True(onVictim > 0, "no damage numbers on the slain monster");
        var hits = Sum("1", $"h.attacker == {player}");
        var dealt = Sum("h.amount", $"h.attacker == {player}");

        server = world.ReportOf("player1")!;
        Assert.Equal(Convert.ToInt64(client.Lua("return require('game.combat').kills")), server.Kills);
        Assert.Equal((hits, dealt), ((long)server.HitsDealt, server.DamageDealt));
        Assert.Equal(0L, server.SequenceFaults);
        Assert.Equal(0L, Convert.ToInt64(client.Lua("return require('game.net.link').faults")));
        Assert.Equal(0, client.Ask(() => Keel.Host.Script.ScriptFaults.Current.Count));
    }
}
