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
/// residents it spawns become queued creations, its moves become queued orders, and the player's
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
        _world = new GameWorld(_server, TimeSpan.FromMilliseconds(40));
        var avatars = RepositoryFiles.Path("content", "LuaScript", "game", "avatars.lua");
        _scripts.WriteScript("game/avatars.lua", File.ReadAllText(avatars));
        _scripts.WriteScript("main.lua", """
            avatars = require 'game.avatars'
            function main() end
            function HandleEvent(id, value) avatars.HandleEvent(id, value) end
            function HandleSocketData(pkg)
              if pkg.recode == 101 then avatars.HandleMessage(pkg) end
              CByteBufferPool.PushCDP(pkg)
            end
            """);
        _camera = new GameObject("Main Camera");
        _lua = _camera.AddComponent<CLuaManager>();
        _lua.InitLua();
        var monitor = CNetMonitor.GetInstance();
        monitor.SocketDataHandler = _lua.DeliverSocketData;
        _camera.AddComponent<MonitorPump>().Target = monitor;
        Assert.True(monitor.AddSocketConnect(_server.Address, _server.Port));
        _lua.Lua!.DoString($"avatars.server = {{ ip = '{_server.Address}', port = {_server.Port} }}");
    }

    public void Dispose()
    {
        // The runner may end a test on another thread than the one it ran on.
        _engine.MakeCurrent();
        _session.MakeCurrent();
        CNetMonitor.RemoveInstance();
        _world.Dispose();
        EngineObject.DestroyImmediate(_camera);
        _server.Dispose();
        _scripts.Dispose();
    }

    private bool StepUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow + MonitorHarness.Patience;
        while (!done() && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(2);
            _engine.Step(Frame);
            CAvatarManager.GetInstance().OnUpdate();
            CPlayerMove.Existing?.OnUpdate();
            _lua.OnUpdate();
        }
        return done();
    }

    [Fact]
    public void Residents_spawn_as_queued_creations_move_by_orders_and_the_players_walk_reaches_the_server()
    {
        var manager = CAvatarManager.GetInstance();
        _lua.Lua!.DoString("avatars.EnterWorld()");
        Assert.True(StepUntil(() => manager.m_listCreate.Count == _world.Residents.Count));
        Assert.Equal(["ava_hero", "ava_mon_boar", "ava_mon_boar", "ava_mount_horse"], manager.m_listCreate.ConvertAll(r => r.assetName));
        Assert.Equal(2, manager.m_listCreate[1].avaType);
        // The loads themselves are the bundle tests' part; here the residents stand in as plain characters.
        manager.m_listCreate.Clear();

        var floor = new GameObject("floor") { Layer = Layers.Map };
        floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        _engine.NavMesh = NavMeshBaker.Bake(_engine.Physics, new Bounds(Vector3.Zero, new Vector3(40, 4, 40)), new NavMeshBakeSettings());
        var player = Plain(1);
        var boar = Plain(1002);
        boar.Transform.Position = new Vector3(6f, 0f, 6f);
        manager.SetMyself(player);
        CPlayerMove.GetInstance().SetAvatar(player);

        Assert.True(StepUntil(() => boar.moveMotion.CurrentState == CAvatarMove.State.Run));
        Assert.True(StepUntil(() => Vector3.Distance(boar.Transform.Position, new Vector3(6f, 0f, 6f)) > 0.5f));

        player.moveMotion.runSpeed = 4f;
        _lua.Lua.DoString("avatars.WalkTo({ x = 7, y = 0, z = 0 })");
        var connection = _server.WaitForConnection(MonitorHarness.Patience);
        Assert.True(StepUntil(() => _world.ReportsOf(connection).Count >= 4 && player.moveMotion.IsMoveStop));
        var reports = _world.ReportsOf(connection);
        Assert.Equal([2f, 4f, 6f, 7f], reports.Select(p => MathF.Round(p.X, 2)));
        var from = Vector3.Zero;
        foreach (var point in reports)
        {
            Assert.True(Vector3.Distance(from, point) <= 2.0001f, $"{from} to {point}");
            from = point;
        }
        Assert.InRange(player.Transform.Position.X, 6.8f, 7.01f);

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
        boar.animationMotion.OnAwake();
        boar.animationMotion.SetUid();
        boar.animationMotion.Play("hit", null, 1f);
        Assert.True(StepUntil(() => boar.m_smr.Materials[0]!.GetFloat("_FinalPower") > 1.5f));
    }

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
