/*
 * Pins the byte layout of the game's messages from both ends. The server's writers are compared
 * with fixed hex, and the Lua protocol module reads and writes the same kind of hex through two
 * small helpers, Write and Read, defined in the constructor. Neither end is checked only against
 * the other. A change to a message's layout therefore means changing its hex here together with
 * the server code and the script.
 */
using Keel.DevServer.Game;
using Keel.Host.Net;
using Keel.Host.Script;
using Keel.Host.Tests.Characters;
using Keel.Lua;

namespace Keel.Host.Tests.Game;

/// <summary>
/// The game's messages as bytes: the server's writers and the scripts' protocol module each
/// against fixed hex, so that a fault shared by both ends (they use one buffer codec) still fails.
/// </summary>
public sealed class GameProtocolTests : IDisposable
{
    private readonly LuaHost _lua;

    public GameProtocolTests()
    {
        _ = ScriptEntryPoints.Main;
        var proto = File.ReadAllText(RepositoryFiles.Path("content", "LuaScript", "game", "net", "proto.lua"));
        // The loader serves this one module and returns null for other names, so the protocol
        // module cannot pull in further game scripts here.
        _lua = new LuaHost(name => name == "game.net.proto" ? System.Text.Encoding.UTF8.GetBytes(proto) : null);
        // Read turns a message into one line of text. It sorts the keys because pairs gives no
        // fixed order, and it leaves out values that are tables.
        _lua.DoString("""
            proto = require 'game.net.proto'
            function Write(name, ...) local b = CByteBuffer() proto.write[name](b, ...) return b end
            function Read(id, b)
              local t = proto.read[id](b) local keys = {} for k in pairs(t) do keys[#keys + 1] = k end table.sort(keys)
              local out = {} for _, k in ipairs(keys) do if type(t[k]) ~= 'table' then out[#out + 1] = k .. '=' .. tostring(t[k]) end end return table.concat(out, ' ') end
            """);
    }

    public void Dispose() => _lua.Dispose();

    /// <summary>
    /// Ids are eight bytes, lowest byte first: 5001 is 0x1389, written 89 13 and then zeros, and
    /// 1000001 is 0x0F4241, written 41 42 0F.
    /// </summary>
    private const string Uid5001 = "8913000000000000";
    private const string Uid1000001 = "41420F0000000000";

    /// <summary>
    /// Integers go lowest byte first but floats highest byte first: 17 is 11000000, while 2.5 is
    /// 40200000. The strings here start with one length byte that counts UTF-8 bytes, not
    /// characters, so the two characters of 铜币 have the length 06.
    /// </summary>
    public static TheoryData<string, string> ServerBodies => new()
    {
        { Convert.ToHexString(WorldMessages.Hit(5001, 1_000_001, 17, GameProtocol.HitCrit, 43)), Uid5001 + Uid1000001 + "11000000" + "01000000" + "2B000000" },
        { Convert.ToHexString(WorldMessages.Move(5001, new(2.5f, -1f))), Uid5001 + "40200000" + "BF800000" },
        { Convert.ToHexString(WorldMessages.LoginAnswer(GameProtocol.LoginOk, [new GameRole(1, "ann", "warrior")])), "00000000" + "01000000" + "0100000000000000" + "03616E6E" + "0777617272696F72" + "01000000" },
        { Convert.ToHexString(WorldMessages.Died(5001, 1_000_001)), Uid5001 + Uid1000001 },
        { Convert.ToHexString(WorldMessages.Loot(3, new(0f, 1f), "铜币")), "0300000000000000" + "00000000" + "3F800000" + "06E9939CE5B881" },
        { Convert.ToHexString(WorldMessages.LevelUp(1_000_001, 3)), Uid1000001 + "03000000" },
        { Convert.ToHexString(WorldMessages.ChatLine("world", "ann", "hi")), "05776F726C64" + "03616E6E" + "026869" },
        { Convert.ToHexString(WorldMessages.CountsAnswer(12, 0)), "0C00000000000000" + "0000000000000000" },
    };

    [Theory]
    [MemberData(nameof(ServerBodies))]
    public void The_servers_bodies_are_these_bytes(string written, string expected) => Assert.Equal(expected, written);

    [Fact]
    public void The_spawn_body_carries_the_character_as_the_scripts_read_it()
    {
        var boar = new WorldCharacter(5001, GameProtocol.KindMonster, "ava_mon_boar", "野猪", new(2.5f, -1f)) { Level = 2, Hp = 43, MaxHp = 60 };
        var hex = Convert.ToHexString(WorldMessages.Spawn(boar));
        Assert.Equal(Uid5001 + "02000000" + "0C6176615F6D6F6E5F626F6172" + "06E9878EE78CAA" + "02000000" + "40200000" + "BF800000" + "2B000000" + "3C000000", hex);
        // The position's second number reaches the scripts as z, and the kind arrives both as a
        // number and as a word. Lua prints a whole float with its fraction, hence -1.0.
        Assert.Equal("asset=ava_mon_boar hp=43 kind=monster kindId=2 level=2 maxHp=60 name=野猪 uid=5001 x=2.5 z=-1.0", ReadHex(GameProtocol.Spawn, hex));
    }

    /// <summary>
    /// The hex is written out instead of taken from the server's writers, so a fault in those
    /// cannot hide one in the script's reader.
    /// </summary>
    [Theory]
    [InlineData(GameProtocol.Hit, Uid5001 + Uid1000001 + "11000000" + "01000000" + "2B000000", "amount=17 attacker=1000001 hp=43 kind=crit kindId=1 uid=5001")]
    [InlineData(GameProtocol.CountsAnswer, "0C00000000000000" + "0200000000000000", "faults=2 received=12")]
    [InlineData(GameProtocol.LevelUp, Uid1000001 + "03000000", "level=3 uid=1000001")]
    [InlineData(GameProtocol.ChatLine, "05776F726C64" + "03616E6E" + "026869", "channel=world speaker=ann text=hi")]
    public void The_scripts_read_the_servers_bytes(uint id, string hex, string expected) => Assert.Equal(expected, ReadHex(id, hex));

    /// <summary>
    /// The helper starts with an empty buffer and calls only the message's own writer, so the
    /// expected bytes hold the body without a sequence number. MoveReport sends three floats, while
    /// the server's Move carries two.
    /// </summary>
    [Theory]
    [InlineData("Login", "'ann', 't'", "03616E6E" + "0174")]
    [InlineData("ChooseRole", "2", "0200000000000000")]
    [InlineData("MoveReport", "2.5, 0, -1", "40200000" + "00000000" + "BF800000")]
    [InlineData("Attack", "5001, 3", Uid5001 + "03000000")]
    [InlineData("Chat", "'hi'", "026869")]
    public void The_scripts_write_these_bytes_after_the_sequence_number(string message, string arguments, string expected) =>
        Assert.Equal(expected, Convert.ToHexString(((CByteBuffer)_lua.DoString($"return Write('{message}', {arguments})")!).ToBytes()));

    private string? ReadHex(uint id, string hex)
    {
        Assert.True(_lua.BeginCall("Read", out var top));
        using var scope = _lua.Enter();
        LuaApi.lua_pushinteger(_lua.State, id);
        _lua.Push(_lua.State, new CByteBuffer(Convert.FromHexString(hex)));
        // Passes the two values pushed above, id and buffer, and asks for one result, which is
        // then on top of the stack.
        _lua.Invoke(top, 2, 1);
        var text = _lua.ToObject(_lua.State, -1) as string;
        // Restores the stack to its height before the call. The text has to be taken out first,
        // because this drops the result.
        LuaApi.lua_settop(_lua.State, top);
        return text;
    }
}
