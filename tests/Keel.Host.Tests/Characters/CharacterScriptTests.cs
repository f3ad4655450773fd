/*
 * Runs the real Lua character scripts against a game server and world in the same process. The
 * constructor starts the world, writes the scripts with a small main.lua and logs in; the test
 * then drives time through StepUntil, because replies come when the network brings them. Scripts
 * and test meet in CAvatarManager, which holds the queued creations and the registered characters,
 * while the world's report on "walker" shows what the server received.
 */
using System.Numerics;
using Keel.DevServer.Game;
using Keel.Engine;
using Keel.Host.Characters;
using Keel.Host.Net;
using Keel.Host.Script;
using Keel.Host.Session;
using Keel.Host.Tests.Net;
using Keel.Host.Tests.Script;

namespace Keel.Host.Tests.Characters;

/// <summary>
/// The sample game's character script against the dev game server's world over loopback: the
/// characters it spawns become queued creations, its moves become queued orders, and the player's
/// walk is reported to the server point by point.
/// </summary>
public sealed class CharacterScriptTests : IDisposable
{
    private const float Frame = 1f / 50f;
    private readonly Keel.Engine.Engine _engine = new();
    private readonly HostSession _session = new();
    private readonly ScriptFolder _scripts = new();
    private readonly GameServer _server = new();
    private readonly GameWorld _world;
    private readonly GameObject _camera;
    private readonly CLuaManager _lua;

    public CharacterScriptTests()
    {
        Log.EchoToConsole = false;
        // Four monsters and one server player give the five creations the test waits for;
        // Residents is zero so that the count stays at five.
        _world = new GameWorld(_server, new GameWorldOptions { TickPeriod = TimeSpan.FromMilliseconds(40), Monsters = 4, ServerPlayers = 1, Residents = 0, ViewRadius = 200 });
        foreach (var module in new[] { "bus", "avatars", "net/proto", "net/link" })
            _scripts.WriteScript($"game/{module}.lua", File.ReadAllText(RepositoryFiles.Path("content", "LuaScript", "game", module + ".lua")));
        // Login chains its steps through callbacks: the connection sends LOGIN, the answer picks
        // the first role and enters the world, and ENTERED stores the player's uid before
        // avatars.Start runs. entered and avatars are globals because the test reaches them
        // through DoString.
        _scripts.WriteScript("main.lua", """
            avatars = require 'game.avatars'
            link = require 'game.net.link'
            proto = require 'game.net.proto'
            function main() end
            function HandleEvent(id, value) avatars.HandleEvent(id, value) end
            function HandleSocketData(pkg) link.Receive(pkg) end
            function Login(ip, port)
              link.On(proto.LOGIN_ANSWER, function(answer)
                link.Send(proto.CHOOSE_ROLE, proto.write.ChooseRole, answer.roles[1].id)
                link.Send(proto.ENTER_WORLD, proto.write.EnterWorld)
              end)
              link.On(proto.ENTERED, function(e) entered = e avatars.playerUid = e.uid avatars.infos[e.uid] = { uid = e.uid } avatars.Start() end)
              link.Connect(ip, port, function(state) if state == 'connected' then link.Send(proto.LOGIN, proto.write.Login, 'walker', 'token') end end)
            end
            """);
        _camera = new GameObject("Main Camera");
        _lua = _camera.AddComponent<CLuaManager>();
        _lua.InitLua();
        var monitor = CNetMonitor.GetInstance();
        // The handler and the pump are in place before Login opens the connection, so the first
        // answer already has a receiver.
        monitor.SocketDataHandler = _lua.DeliverSocketData;
        _camera.AddComponent<MonitorPump>().Target = monitor;
        _lua.Lua!.DoString($"Login('{_server.Address}', {_server.Port})");
    }

    public void Dispose()
    {
        // The runner may end a test on another thread than the one it ran on.
        _engine.MakeCurrent();
        _session.MakeCurrent();
        // The client's connection goes first; the world was built on the server, so it is disposed
        // before it.
        CNetMonitor.RemoveInstance();
        _world.Dispose();
        EngineObject.DestroyImmediate(_camera);
        _server.Dispose();
        _scripts.Dispose();
    }

    /// <summary>
    /// Runs frames until the condition holds or the patience runs out. It returns false on a
    /// timeout instead of failing, so callers must assert the result. Each pass advances engine
    /// time by a fixed 1/50 s and sleeps about 2 ms of real time, which gives the server's own 40
    /// ms ticks and the socket a chance to run.
    /// </summary>
    private bool StepUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow + MonitorHarness.Patience;
        while (!done() && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(2);
            _engine.Step(Frame);
            CAvatarManager.GetInstance().OnUpdate();
            // The first waits run before the test has asked for the player's move, so the instance
            // may still be null here.
            CPlayerMove.Existing?.OnUpdate();
            _lua.OnUpdate();
        }
        return done();
    }

    [Fact]
    public void The_worlds_characters_spawn_as_queued_creations_move_by_orders_and_the_players_walk_reaches_the_server()
    {
        var manager = CAvatarManager.GetInstance();
        Assert.True(StepUntil(() => manager.m_listCreate.Count == 5));
        Assert.Equal(["ava_hero", "ava_mon_boar", "ava_mon_boar", "ava_mon_boar", "ava_mon_boar"], manager.m_listCreate.ConvertAll(r => r.assetName).Order());
        Assert.Equal(4, manager.m_listCreate.Count(r => r.avaType == 2));
        var boarUid = manager.m_listCreate.First(r => r.avaType == 2).uid;
        // The loads themselves are the bundle tests' part; here the characters stand in as plain ones.
        manager.m_listCreate.Clear();

        var floor = new GameObject("floor") { Layer = Layers.Map };
        // One unit thick and centred at y = -0.5, so the top lies at y = 0. The bake below works
        // from the physics world, so the floor has to be in place first.
        floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        _engine.NavMesh = NavMeshBaker.Bake(_engine.Physics, new Bounds(Vector3.Zero, new Vector3(40, 4, 40)), new NavMeshBakeSettings());
        var playerUid = Convert.ToUInt64(_lua.Lua!.DoString("return entered.uid"));
        Assert.Equal(GameWorld.PlayerUidBase + 1, playerUid);
        var player = Plain(playerUid);
        var boar = Plain(boarUid);
        manager.SetMyself(player);
        CPlayerMove.GetInstance().SetAvatar(player);

        // Boars wander from their homes by the server's orders.
        Assert.True(StepUntil(() => boar.moveMotion.CurrentState == CAvatarMove.State.Run));

        player.moveMotion.runSpeed = 4f;
        // The player starts at the origin, so this is a walk of 7 units along x; the ranges below
        // let it stop up to 0.2 short.
        _lua.Lua.DoString("avatars.WalkTo({ x = 7, y = 0, z = 0 })");
        Assert.True(StepUntil(() => _world.ReportOf("walker")!.MoveReports >= 4 && player.moveMotion.IsMoveStop));
        // The four points of the path; where the player stopped follows when it stopped short of the last.
        Assert.True(StepUntil(() => Vector3.Distance(player.Transform.Position, new Vector3(_world.ReportOf("walker")!.Position.X, 0, _world.ReportOf("walker")!.Position.Y)) < 0.06f));
        var report = _world.ReportOf("walker")!;
        Assert.InRange(report.MoveReports, 4, 5);
        Assert.InRange(report.Position.X, 6.8f, 7.01f);
        Assert.InRange(player.Transform.Position.X, 6.8f, 7.01f);
        Assert.Equal(0, report.SequenceFaults);

        // A hit's clip event flashes the character through the script, after the frame.
        var material = new Material("body_boar", Color.White, BuiltinShaders.Character);
        boar.m_smr = boar.GameObject.AddComponent<SkinnedMeshRenderer>();
        boar.m_smr.SharedMaterials = [material];
        var hit = new CAnimationUnit { m_strName = "hit", m_fClipLength = 0.4f };
        hit.AddClipEvent("flash", "HIT_FLASH", 0f, null);
        boar.animationMotion.listAnimation.Add(hit);
        var clips = boar.GameObject.AddComponent<ClipPlayer>();
        clips.AddClip(new AnimationClip("hit") { Length = 0.4f });
        boar.animationMotion.AvatarAnimation = clips;
        // Plain ran OnAwake before this unit and the clip player existed, so it has to run again
        // before "hit" is played.
        boar.animationMotion.OnAwake();
        boar.animationMotion.SetUid();
        boar.animationMotion.Play("hit", null, 1f);
        // Nothing in this test sets _FinalPower: the event has to pass through main.lua's
        // HandleEvent into the avatars module, which may take several frames.
        Assert.True(StepUntil(() => boar.m_smr.Materials[0]!.GetFloat("_FinalPower") > 1.5f));
    }

    /// <summary>
    /// Builds a character without model or clips and registers it under the uid the server uses, so
    /// that the server's orders find it. The "idle" and "run" units are listed before OnAwake.
    /// </summary>
    private static CAvatar Plain(ulong uid)
    {
        var avatar = new GameObject("ava_" + uid).AddComponent<CAvatar>();
        avatar.animationMotion.listAnimation.Add(new CAnimationUnit { m_strName = "idle", wrapMode = WrapMode.Loop });
        avatar.animationMotion.listAnimation.Add(new CAnimationUnit { m_strName = "run", wrapMode = WrapMode.Loop });
        avatar.animationMotion.OnAwake();
        CAvatarManager.GetInstance().RegisterAvatar(uid, avatar);
        return avatar;
    }
}
